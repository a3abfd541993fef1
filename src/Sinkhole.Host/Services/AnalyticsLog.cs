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
/// one goes) and a new one begins. A log that cannot be written is given up with one warning.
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
                Write(at, e);
            }
            try { _file?.Flush(); }
            catch (IOException ex) { Fail(ex.Message); }
            lock (_gate)
            {
                _written += n;
                Monitor.PulseAll(_gate);
            }
        }
        _file?.Dispose();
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
        try
        {
            int length = _line.WrittenCount + 1;
            if (_file != null && _size > 0 && _size + length > _cap) Rotate();
            _file ??= Open();
            if (_file == null) return;
            _file.Write(_line.WrittenSpan);
            _file.WriteByte((byte)'\n');
            _size += length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Fail(ex.Message);
        }
    }

    FileStream? Open()
    {
        var kind = FileEntry.Kind(_path);
        if (kind != EntryKind.Missing && kind != EntryKind.RegularFile)
        {
            Fail("it is not a regular file");
            return null;
        }
        var f = new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.Read);
        _size = f.Length;
        return f;
    }

    void Rotate()
    {
        _file!.Dispose();
        _file = null;
        File.Move(_path, _path + ".1", overwrite: true);
    }

    void Fail(string reason)
    {
        if (_failed) return;
        _failed = true;
        _file?.Dispose();
        _file = null;
        _warn($"{FileName} cannot be written, analytics events are not logged: {reason}");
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
