global using System.Collections;
global using System.Numerics;
global using Marrowdice.Engine;
global using Marrowdice.Engine.UI;
