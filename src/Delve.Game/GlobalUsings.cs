global using System.Collections.Immutable;
global using System.Numerics;
global using Delve.Platform;
