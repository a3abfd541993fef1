global using System.Numerics;
global using Sinkhole.Game;
global using Sinkhole.Platform;
