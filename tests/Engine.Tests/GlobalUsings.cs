global using System.Numerics;
global using Marrowdice.Engine;
