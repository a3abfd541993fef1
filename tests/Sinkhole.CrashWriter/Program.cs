using Sinkhole.Platform;

// Usage: Sinkhole.CrashWriter <store file> <keys per frame>
// Frame f sets "frame<f>.<k>" = f * 1000 + k for each k, and "slot<k>" = f, then commits the frame,
// which hands it to the store's writer, and prints "h <f>"; whenever the writer says more frames are
// in the file it prints "w <f>" for the last of them. It never stops by itself: the test kills it.
if (args.Length != 2 || !int.TryParse(args[1], out int keysPerFrame) || keysPerFrame < 1)
{
    Console.Error.WriteLine("usage: Sinkhole.CrashWriter <store file> <keys per frame>");
    return 2;
}

using var store = new SqlitePreferenceStore(args[0]);
int first = store.GetInt("lastFrame", 0);
int frame = first;
long written = 0;
var stdout = Console.Out;
while (true)
{
    frame++;
    for (int k = 0; k < keysPerFrame; k++)
    {
        store.SetInt($"frame{frame}.{k}", frame * 1000 + k);
        store.SetInt($"slot{k}", frame);
    }
    store.SetInt("lastFrame", frame);
    store.CommitFrame();
    stdout.WriteLine($"h {frame}");
    // every frame is one commit: the n-th commit written is frame first + n
    long now = store.Writer.CommitsWritten;
    if (now > written)
    {
        written = now;
        stdout.WriteLine($"w {first + written}");
    }
    stdout.Flush();
}
