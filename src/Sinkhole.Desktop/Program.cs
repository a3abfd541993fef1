namespace Sinkhole.Desktop;

/// <summary>The executable: the start-up of the host, with the Raylib window as its windowed runner.</summary>
public static class Program
{
    public static int Main(string[] args) => Launcher.Run(args, WindowRunner.Run);
}
