global using System.Collections;
global using System.Numerics;
global using Marrowdice.Engine;
global using Marrowdice.Engine.Rendering;
global using Marrowdice.Engine.Routines;
global using Marrowdice.Engine.Tweening;
global using Marrowdice.Engine.UI;
global using Color = Marrowdice.Engine.Rendering.Color;
global using Image = Marrowdice.Engine.UI.Image;
