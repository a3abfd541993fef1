using System.Text;

namespace Sinkhole.Host;

/// <summary>
/// Standard output and standard error that never end the game: where one is closed, full or a pipe
/// nobody reads, what cannot be written is dropped (from then on, silently) and the run goes on and
/// exits as it would have.
/// </summary>
public static class SafeConsole
{
    /// <summary>Puts both streams behind writers that drop what they cannot write (once per process).</summary>
    public static void Install()
    {
        if (Console.Out is Dropping && Console.Error is Dropping) return;
        Console.SetOut(TextWriter.Synchronized(new Dropping(Open(Console.OpenStandardOutput))));
        Console.SetError(TextWriter.Synchronized(new Dropping(Open(Console.OpenStandardError))));
    }

    static TextWriter? Open(Func<Stream> stream)
    {
        try { return new StreamWriter(stream(), new UTF8Encoding(false)) { AutoFlush = true }; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Writes through until the first failure, then drops everything.</summary>
    sealed class Dropping : TextWriter
    {
        TextWriter? _inner;
        public Dropping(TextWriter? inner) { _inner = inner; }
        public override Encoding Encoding => _inner?.Encoding ?? Encoding.UTF8;

        void Do(Action<TextWriter> write)
        {
            var w = _inner;
            if (w == null) return;
            try { write(w); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException) { _inner = null; }
        }

        public override void Write(char value) => Do(w => w.Write(value));
        public override void Write(string? value) => Do(w => w.Write(value));
        public override void Write(char[] buffer, int index, int count) => Do(w => w.Write(buffer, index, count));
        public override void WriteLine(string? value) => Do(w => w.WriteLine(value));
        public override void WriteLine() => Do(w => w.WriteLine());
        public override void Flush() => Do(w => w.Flush());
    }
}
