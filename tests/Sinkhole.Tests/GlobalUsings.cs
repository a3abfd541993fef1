global using System.Numerics;
global using Sinkhole.Platform;
global using Sinkhole.Host;
