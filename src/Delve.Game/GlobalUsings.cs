global using System.Numerics;
global using Delve.Platform;
