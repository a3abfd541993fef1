global using Sinkhole.Host;
