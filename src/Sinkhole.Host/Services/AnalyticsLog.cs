using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace Sinkhole.Host;

/// <summary>
/// The analytics services on the desktop: every event of both services appended to analytics.log
/// in the data folder as one JSON object a line (JSON Lines), with a UTC timestamp, the service,
/// the kind and the event's own fields, e.g.
/// {"ts":"2025-05-01T10:00:03.120Z","service":"analytics","kind":"design","eventId":"GameData::LVL_1:Start"}
/// The game's thread only queues the event; a writer thread of its own formats and writes it, so
/// the frame never waits for the disk. At the size cap the file moves to analytics.log.1 (the older
/// one goes) and a new one begins. The log is opened without following a link: a link, a file with a
/// second name elsewhere (a hard link), a folder or a FIFO in its place is kept aside as
/// "analytics.log.corrupt-&lt;UTC time&gt;" and a new log begins, so nothing outside the data folder
/// is ever written. A log that cannot be written (a full disk, a folder that takes no files) is
/// given up with one warning; nothing that goes wrong on the writer thread ends the game.
/// </summary>
public sealed class AnalyticsLog : IDisposable
{
    public const string FileName = "analytics.log";
    public const long DefaultCap = 1024 * 1024;

    readonly string _path;
    readonly long _cap;
    readonly Action<string> _warn;
    readonly object _gate = new();
    Queue<(DateTime at, AnalyticsEvent e)> _pending = new(), _writing = new();
    readonly Thread _thread;
    bool _stopping;
    int _queued, _written;
    FileStream? _file;
    long _size;
    bool _failed;
    readonly ArrayBufferWriter<byte> _line = new(512);
    readonly Utf8JsonWriter _json;

    /// <param name="warn">Receives the one warning, on the writer thread (the host hands it to the game's log).</param>
    public AnalyticsLog(string folder, Action<string> warn, long cap = DefaultCap)
    {
        _path = Path.Combine(folder, FileName);
        _cap = cap;
        _warn = warn;
        _json = new Utf8JsonWriter(_line);
        _thread = new Thread(Run) { IsBackground = true, Name = "analytics log" };
        _thread.Start();
    }

    public string path => _path;

    /// <summary>Queues one event (the game's thread; it takes a lock and copies the event, nothing more).</summary>
    public void Add(AnalyticsEvent e)
    {
        var at = DateTime.UtcNow;
        lock (_gate)
        {
            _pending.Enqueue((at, e));
            _queued++;
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Waits until every queued event is written (tests, and the end of a run).</summary>
    public bool Flush(int timeoutMs = 5000)
    {
        lock (_gate)
        {
            var until = Environment.TickCount64 + timeoutMs;
            while (_written < _queued)
            {
                long left = until - Environment.TickCount64;
                if (left <= 0 || !_thread.IsAlive) return false;
                Monitor.Wait(_gate, (int)left);
            }
            return true;
        }
    }

    void Run()
    {
        try
        {
            while (true)
            {
                lock (_gate)
                {
                    while (_pending.Count == 0 && !_stopping) Monitor.Wait(_gate);
                    if (_pending.Count == 0 && _stopping) break;
                    (_pending, _writing) = (_writing, _pending);
                }
                int n = _writing.Count;
                while (_writing.Count > 0)
                {
                    var (at, e) = _writing.Dequeue();
                    try { Write(at, e); }
                    catch (Exception ex) { Fail(ex.Message); } // whatever it is, the game goes on without its log
                }
                lock (_gate)
                {
                    _written += n;
                    Monitor.PulseAll(_gate);
                }
            }
        }
        catch (Exception ex)
        {
            Fail(ex.Message);
        }
        finally
        {
            Close();
            lock (_gate)
            {
                _written = _queued; // nothing more will be written: nobody waits for it
                Monitor.PulseAll(_gate);
            }
        }
    }

    void Write(DateTime at, AnalyticsEvent e)
    {
        if (_failed) return;
        _line.Clear();
        _json.Reset(_line);
        _json.WriteStartObject();
        _json.WriteString("ts", at.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        _json.WriteString("service", e.service);
        _json.WriteString("kind", e.kind);
        e.WriteFields(_json);
        _json.WriteEndObject();
        _json.Flush();
        _line.Write("\n"u8);
        try
        {
            int length = _line.WrittenCount;
            if (_file != null && _size > 0 && _size + length > _cap) Rotate();
            _file ??= Open();
            if (_file == null) return;
            // unbuffered: one write a line, nothing left to flush when the file closes
            _file.Write(_line.WrittenSpan);
            _size += length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex.Message);
        }
    }

    FileStream? Open()
    {
        try { return Opened(FileEntry.OpenPlain(_path, FileAccess.Write, append: true)); }
        catch (NotPlainFileException e)
        {
            // not the game's file: kept for a look, and a log of our own begins
            string aside;
            try { aside = FileEntry.MoveAside(_path, DateTime.UtcNow); }
            catch (IOException moved)
            {
                Fail($"it {e.Reason} and cannot be moved aside: {moved.Message}");
                return null;
            }
            _warn($"{FileName} {e.Reason}; it was kept as '{Path.GetFileName(aside)}' and a new log begins");
            return Opened(FileEntry.OpenPlain(_path, FileAccess.Write, append: true));
        }
    }

    FileStream Opened(FileStream f)
    {
        _size = f.Length;
        return f;
    }

    void Rotate()
    {
        Close();
        // a rename replaces whatever stands at the older name, a link included, without following it
        File.Move(_path, _path + ".1", overwrite: true);
    }

    void Close()
    {
        var f = _file;
        _file = null;
        try { f?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* nothing buffered is lost: each line was written whole */ }
    }

    void Fail(string reason)
    {
        if (_failed) return;
        _failed = true;
        Close();
        try { _warn($"{FileName} cannot be written, analytics events are not logged: {reason}"); }
        catch (Exception) { /* the warning's own way out failed: stay quiet rather than end the game */ }
    }

    /// <summary>Writes what is queued and ends the writer.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }
        _thread.Join(3000);
        _json.Dispose();
    }
}
