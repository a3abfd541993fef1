global using System.Numerics;
global using Sinkhole.Platform;
