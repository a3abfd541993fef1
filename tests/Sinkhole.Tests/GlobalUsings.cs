global using System.Numerics;
global using Sinkhole.Platform;
global using Random = Sinkhole.Platform.Random;
global using Sinkhole.Host;
