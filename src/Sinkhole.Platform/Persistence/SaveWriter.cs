using System.Buffers;
using System.Security.Cryptography;

namespace Sinkhole.Platform;

/// <summary>
/// The one writer of the player's progress: the record files and the preference store's commits go
/// to the disk on a thread of its own, so the game's frame never waits for the disk.
///
/// The game's thread hands work in and goes on: a record to write (<see cref="Record"/>) is turned
/// into its text at the end of the frame, from the record as it stands then, into a buffer of the
/// writer's; the store hands in the values set during the frame (<see cref="Preferences"/>). The
/// writer keeps the order that makes a crash harmless: every record handed in before a commit of
/// the store is in its file, synced to the disk, before that commit is made, so a pad's record is
/// never behind the balance that paid for it. What piles up while the writer works is written once,
/// the newest of each record and of each value.
///
/// When a write fails (a full disk, a folder that takes no new files, a store another program
/// holds), nothing is lost and nothing is half written: the record and the values that came after it
/// stay in memory together, the game plays on, the writer says so once and tries again after a
/// growing pause (1 s up to 30 s) and at close. The failed trip is tried again as it was, before
/// anything newer: on a disk with room for a small record but not for the store's commit, newer
/// records would otherwise go on landing while the balance that paid them never does, and the next
/// start would show pads paid with the coins still there. Reading a record back (<see cref="TryGetPending"/>)
/// gives what is waiting to be written, so a level loaded again meanwhile shows the same progress.
/// Nothing that goes wrong on the writer's thread ends the game.
/// </summary>
public sealed class SaveWriter : IDisposable
{
    /// <summary>The preference file's side of a commit, run on the writer's thread.</summary>
    public interface IPreferenceFile
    {
        /// <summary>The file, for messages.</summary>
        string FilePath { get; }
        /// <summary>Writes the values in one transaction, or nothing (and throws).</summary>
        void Write(IReadOnlyList<KeyValuePair<string, int>> values);
    }

    /// <summary>Turns a record into the bytes of its file (on the game's thread, at the end of the frame).</summary>
    public abstract class RecordText
    {
        public abstract void Write(object record, IBufferWriter<byte> into);
    }

    static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1), LongestRetry = TimeSpan.FromSeconds(30);
    public static readonly TimeSpan CloseTimeout = TimeSpan.FromSeconds(10);
    const int MostWarnings = 3;
    internal const string TempInfix = ".tmp-";

    /// <summary>One trip to the disk: what it took from the waiting list, and how far it got.</summary>
    sealed class Pass
    {
        public readonly List<(string path, ArrayBufferWriter<byte> bytes)> Records = new();
        public readonly List<KeyValuePair<string, int>> Values = new();
        public IPreferenceFile? File;
        public long Through, Commits;
        /// <summary>The records at its head that are in their files.</summary>
        public int Written;
        /// <summary>It failed: the next trip is this one again.</summary>
        public bool Owed;
    }

    sealed class Item
    {
        public string? Path;
        public ArrayBufferWriter<byte>? Bytes;
        public readonly List<KeyValuePair<string, int>> Values = new();
        public IPreferenceFile? File;
        /// <summary>Its place among everything handed in, and among the store's commits (0 for a record).</summary>
        public long Sequence, Commit;
    }

    readonly object _gate = new();
    readonly TimeProvider _clock;
    readonly Logger? _ownLog;
    Logger? _engineLog;
    Thread? _thread;

    // the game's thread: this frame's records, the newest of each path
    readonly List<(string path, object record, RecordText text)> _frame = new();
    readonly Dictionary<string, int> _frameIndex = new(StringComparer.Ordinal);

    // under _gate
    List<Item> _inbox = new(), _taking = new();
    readonly Stack<Item> _freeItems = new();
    readonly Stack<ArrayBufferWriter<byte>> _freeBuffers = new();
    readonly Dictionary<string, ArrayBufferWriter<byte>> _records = new(StringComparer.Ordinal);
    readonly List<string> _recordOrder = new();
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    IPreferenceFile? _file;
    readonly Pass _pass = new();
    long _handedIn, _commits, _mergedThrough, _mergedCommits, _attemptedThrough, _writtenThrough, _passes;
    bool _passRunning, _stopping, _forceRetry;
    volatile bool _failing;
    long _retryAt;
    TimeSpan _backoff;
    int _warnings;
    readonly System.Collections.Concurrent.ConcurrentQueue<(LogLevel level, string line)> _messages = new();

    /// <param name="log">Where the writer's few lines go (by default the log handed in with <see cref="UseLog"/>, else standard error).</param>
    /// <param name="clock">The clock of the retry pauses (tests).</param>
    public SaveWriter(Logger? log = null, TimeProvider? clock = null)
    {
        _ownLog = log;
        _clock = clock ?? TimeProvider.System;
    }

    /// <summary>False while something handed in cannot be written: it waits in memory and the writer keeps trying.</summary>
    public bool IsSaving => !_failing;

    /// <summary>Commits of the store handed in so far, and how many of them are in the file (for tools that report what is saved).</summary>
    public long CommitsHandedIn { get { lock (_gate) return _commits; } }
    public long CommitsWritten => Interlocked.Read(ref _writtenThrough);

    /// <summary>The log of the engine that writes through this writer (null once it closed).</summary>
    public void UseLog(Logger? log) => _engineLog = log;

    // ------------------------------------------------------------------ the game's thread

    /// <summary>
    /// Writes <paramref name="record"/> to <paramref name="path"/> (replacing the file whole) at the
    /// end of this frame, as it stands then; a second call for the same path in the frame changes nothing more.
    /// </summary>
    public void Record(string path, object record, RecordText text)
    {
        if (_frameIndex.TryGetValue(path, out int i)) _frame[i] = (path, record, text);
        else
        {
            _frameIndex[path] = _frame.Count;
            _frame.Add((path, record, text));
        }
    }

    /// <summary>End of the frame: this frame's records go to the writer, before the store's commit of the same frame.</summary>
    public void EndOfFrame()
    {
        SayWhatHappened();
        if (_frame.Count == 0)
        {
            if (_failing && RetryDue()) Poke();
            return;
        }
        lock (_gate)
        {
            for (int i = 0; i < _frame.Count; i++)
            {
                var (path, record, text) = _frame[i];
                var bytes = _freeBuffers.Count > 0 ? _freeBuffers.Pop() : new ArrayBufferWriter<byte>(256);
                bytes.Clear();
                text.Write(record, bytes);
                var item = TakeItem();
                item.Path = path;
                item.Bytes = bytes;
                item.Sequence = ++_handedIn;
                _inbox.Add(item);
            }
            _frame.Clear();
            _frameIndex.Clear();
            Wake();
        }
    }

    /// <summary>The store's values of a commit, to be written after every record handed in before them.</summary>
    public void Preferences(IPreferenceFile file, Dictionary<string, int> values, List<string> keys)
    {
        SayWhatHappened();
        // a frame that changed no value hands nothing over and leaves the gate to the writer
        if (keys.Count == 0)
        {
            if (_failing && RetryDue()) Poke();
            return;
        }
        lock (_gate)
        {
            var item = TakeItem();
            item.File = file;
            for (int i = 0; i < keys.Count; i++) item.Values.Add(new KeyValuePair<string, int>(keys[i], values[keys[i]]));
            item.Sequence = ++_handedIn;
            item.Commit = ++_commits;
            _inbox.Add(item);
            Wake();
        }
    }

    /// <summary>The text waiting to be written to <paramref name="path"/>, newest first; false when nothing waits for it.</summary>
    public bool TryGetPending(string path, out string text)
    {
        if (_frameIndex.TryGetValue(path, out int i))
        {
            var (_, record, format) = _frame[i];
            var b = new ArrayBufferWriter<byte>(256);
            format.Write(record, b);
            text = System.Text.Encoding.UTF8.GetString(b.WrittenSpan);
            return true;
        }
        lock (_gate)
        {
            for (int k = _inbox.Count - 1; k >= 0; k--)
                if (_inbox[k].Path == path) { text = System.Text.Encoding.UTF8.GetString(_inbox[k].Bytes!.WrittenSpan); return true; }
            if (_records.TryGetValue(path, out var waiting)) { text = System.Text.Encoding.UTF8.GetString(waiting.WrittenSpan); return true; }
            if (_passRunning || _pass.Owed)
                for (int k = _pass.Written; k < _pass.Records.Count; k++)
                    if (_pass.Records[k].path == path) { text = System.Text.Encoding.UTF8.GetString(_pass.Records[k].bytes.WrittenSpan); return true; }
        }
        text = "";
        return false;
    }

    /// <summary>
    /// Waits until what was handed in so far has been tried: at once with <paramref name="retryNow"/>,
    /// else only if no pause after a failure holds it back. True when all of it is in the files.
    /// </summary>
    public bool Flush(TimeSpan? timeout = null, bool retryNow = true)
    {
        EndOfFrame();
        long until = Environment.TickCount64 + (long)(timeout ?? CloseTimeout).TotalMilliseconds;
        bool done;
        lock (_gate)
        {
            if (!HasWork) return true;
            long passes = _passes;
            long target = _handedIn;
            if (retryNow) _forceRetry = true;
            Wake();
            while (true)
            {
                // without retryNow, a pause after a failure (one that began meanwhile too) holds the try back
                bool mustTry = retryNow || !_failing || RetryDue();
                bool tried = _inbox.Count == 0 && !_passRunning && (!mustTry || (_passes > passes && _attemptedThrough >= target));
                if (tried || !HasWork) break;
                long left = until - Environment.TickCount64;
                if (left <= 0 || _thread is not { IsAlive: true }) break;
                Monitor.Wait(_gate, (int)Math.Min(left, 200));
            }
            done = !HasWork;
        }
        SayWhatHappened();
        return done;
    }

    /// <summary>How many times the writer has gone to the disk (tests count the tries after a failure).</summary>
    public long Tries { get { lock (_gate) return _passes; } }

    bool HasWork => _inbox.Count > 0 || _records.Count > 0 || _values.Count > 0 || _passRunning || _pass.Owed;

    /// <summary>What is still waiting to be written: the record files and the store's keys, by name.</summary>
    public (List<string> records, List<string> keys) Waiting
    {
        get
        {
            lock (_gate)
            {
                var records = new List<string>();
                var keys = new List<string>();
                if (_passRunning || _pass.Owed)
                {
                    for (int k = _pass.Written; k < _pass.Records.Count; k++) records.Add(_pass.Records[k].path);
                    foreach (var kv in _pass.Values) keys.Add(kv.Key);
                }
                foreach (var path in _recordOrder) if (!records.Contains(path)) records.Add(path);
                foreach (var key in _values.Keys) if (!keys.Contains(key)) keys.Add(key);
                foreach (var item in _inbox)
                {
                    if (item.Path != null && !records.Contains(item.Path)) records.Add(item.Path);
                    foreach (var kv in item.Values) if (!keys.Contains(kv.Key)) keys.Add(kv.Key);
                }
                return (records, keys);
            }
        }
    }

    /// <summary>Writes what is waiting (one last try, however the last ones went), says what is lost, ends the thread.</summary>
    public void Dispose()
    {
        bool all = Flush(CloseTimeout, retryNow: true);
        if (!all) Say(LogLevel.Warning, LostLine());
        Thread? t;
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
            t = _thread;
        }
        t?.Join(3000);
        SayWhatHappened();
    }

    /// <summary>What could not be saved at close, by name (the first few).</summary>
    public string LostLine()
    {
        var (records, keys) = Waiting;
        var parts = new List<string>();
        if (records.Count > 0) parts.Add($"{records.Count} save files ({Names(records.Select(Path.GetFileName)!)})");
        if (keys.Count > 0) parts.Add($"{keys.Count} values ({Names(keys)})");
        return $"{string.Join(" and ", parts)} could not be saved and are lost";
    }

    static string Names(IEnumerable<string?> names)
    {
        var list = names.Take(9).ToList();
        return string.Join(", ", list.Take(8)) + (list.Count > 8 ? ", ..." : "");
    }

    Item TakeItem() => _freeItems.Count > 0 ? _freeItems.Pop() : new Item();

    bool RetryDue() => _clock.GetTimestamp() >= Interlocked.Read(ref _retryAt);

    void Poke()
    {
        lock (_gate) Wake();
    }

    /// <summary>Under the gate: starts the thread the first time there is work, and wakes it.</summary>
    void Wake()
    {
        if (_thread == null)
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "save writer" };
            _thread.Start();
        }
        Monitor.PulseAll(_gate);
    }

    /// <summary>The writer's lines, said on the game's thread (the log is not shared between threads).</summary>
    void SayWhatHappened()
    {
        while (_messages.TryDequeue(out var m)) Say(m.level, m.line);
    }

    void Say(LogLevel level, string line)
    {
        var log = _ownLog ?? _engineLog;
        try
        {
            if (log == null) Console.Error.WriteLine(level == LogLevel.Info ? line : $"{level}: {line}");
            else if (level == LogLevel.Info) log.Notice(line);
            else log.Warning(line);
        }
        catch (IOException) { /* nowhere to say it */ }
    }

    // ------------------------------------------------------------------ the writer's thread

    void Run()
    {
        var pass = _pass;
        var folders = new HashSet<string>(StringComparer.Ordinal);
        while (true)
        {
            long through;
            lock (_gate)
            {
                while (true)
                {
                    // at close the last try was the closing flush's: what it could not write is said lost
                    if (_stopping) return;
                    Merge();
                    bool work = pass.Owed || _records.Count > 0 || _values.Count > 0;
                    if (work && (!_failing || _forceRetry || RetryDue())) break;
                    if (work && _failing)
                    {
                        // sleep to the end of the pause (a test clock may hold it: then the next frame wakes us)
                        long ticks = Interlocked.Read(ref _retryAt) - _clock.GetTimestamp();
                        int ms = (int)Math.Clamp(ticks * 1000 / _clock.TimestampFrequency, 1, 1000);
                        Monitor.Wait(_gate, ms);
                    }
                    else Monitor.Wait(_gate);
                }
                _forceRetry = false;
                _passRunning = true;
                through = _mergedThrough;
                if (!pass.Owed)
                {
                    // the trip takes everything waiting; what comes meanwhile waits for the next one
                    pass.Through = _mergedThrough;
                    pass.Commits = _mergedCommits;
                    pass.Written = 0;
                    foreach (var path in _recordOrder) pass.Records.Add((path, _records[path]));
                    _records.Clear();
                    _recordOrder.Clear();
                    foreach (var kv in _values) pass.Values.Add(kv);
                    _values.Clear();
                    pass.File = _file;
                }
            }

            Exception? failure = null;
            string? failedPath = null;
            int written = pass.Written;
            try
            {
                for (; written < pass.Records.Count; written++)
                {
                    var (path, bytes) = pass.Records[written];
                    failedPath = path;
                    WriteRecordFile(path, bytes.WrittenSpan);
                }
                // the renames reach the disk before the commit that counts on them
                folders.Clear();
                foreach (var (path, _) in pass.Records)
                    if (Path.GetDirectoryName(path) is { } folder) folders.Add(folder);
                foreach (var folder in folders) Posix.SyncFolder(folder);
                if (pass.Values.Count > 0 && pass.File != null)
                {
                    failedPath = pass.File.FilePath;
                    pass.File.Write(pass.Values);
                }
            }
            catch (Exception e)
            {
                failure = e;
            }

            lock (_gate)
            {
                if (failure == null)
                {
                    foreach (var (_, bytes) in pass.Records) _freeBuffers.Push(bytes);
                    pass.Records.Clear();
                    pass.Values.Clear();
                    pass.Owed = false;
                    Interlocked.Exchange(ref _writtenThrough, Math.Max(_writtenThrough, pass.Commits));
                    // a trip tried again covers only what it took then: what came after it has had no try
                    // since (a flush waits for the next trip, which follows at once)
                    _attemptedThrough = pass.Through;
                    if (_failing)
                    {
                        _failing = false;
                        _backoff = TimeSpan.Zero;
                        _messages.Enqueue((LogLevel.Info, "progress can be saved again: everything kept in memory is now written"));
                    }
                }
                else
                {
                    pass.Written = written;
                    pass.Owed = true;
                    Failed(failure, failedPath);
                    // everything handed in so far has had its try: it waits behind the failed trip
                    _attemptedThrough = through;
                }
                _passes++;
                _passRunning = false;
                Monitor.PulseAll(_gate);
            }
        }
    }

    /// <summary>Under the gate: what was handed in joins what waits, the newest of each record and value.</summary>
    void Merge()
    {
        if (_inbox.Count == 0) return;
        (_inbox, _taking) = (_taking, _inbox);
        foreach (var item in _taking)
        {
            _mergedThrough = Math.Max(_mergedThrough, item.Sequence);
            _mergedCommits = Math.Max(_mergedCommits, item.Commit);
            if (item.Path != null)
            {
                if (_records.TryGetValue(item.Path, out var old)) _freeBuffers.Push(old);
                else _recordOrder.Add(item.Path);
                _records[item.Path] = item.Bytes!;
            }
            else
            {
                _file = item.File;
                foreach (var (key, value) in item.Values) _values[key] = value;
            }
            item.Path = null;
            item.Bytes = null;
            item.File = null;
            item.Sequence = item.Commit = 0;
            item.Values.Clear();
            _freeItems.Push(item);
        }
        _taking.Clear();
    }

    void Failed(Exception e, string? path)
    {
        _failing = true;
        _backoff = _backoff == TimeSpan.Zero ? FirstRetry : TimeSpan.FromTicks(Math.Min(_backoff.Ticks * 2, LongestRetry.Ticks));
        Interlocked.Exchange(ref _retryAt, _clock.GetTimestamp() + (long)(_backoff.TotalSeconds * _clock.TimestampFrequency));
        if (_warnings >= MostWarnings) return;
        if (_warnings > 0 && _backoff > FirstRetry) return; // the same trouble going on: said already
        _warnings++;
        string what = path != null && _file != null && path == _file.FilePath ? $"the preference store '{path}'" : $"the save file '{path}'";
        _messages.Enqueue((LogLevel.Warning, $"cannot write {what}: {IoText.Reason(e, path)}; the game plays on with its progress in memory and keeps trying to save it"));
    }

    /// <summary>
    /// The record's new content goes to a new file beside it (made exclusively, so nothing planted
    /// there is followed), is synced, and is renamed over the record: the record is either the old
    /// one or the new one, never part of one. A folder in the record's place is kept aside first.
    /// </summary>
    static void WriteRecordFile(string path, ReadOnlySpan<byte> bytes)
    {
        for (int attempt = 0; ; attempt++)
        {
            var temp = path + TempInfix + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)).ToLowerInvariant();
            FileStream stream;
            try
            {
                stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
            }
            catch (IOException) when (attempt < 4 && (Path.Exists(temp) || new FileInfo(temp).LinkTarget != null))
            {
                continue; // taken: another name
            }
            try
            {
                using (stream)
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                if (FileEntry.Look(path).Kind == EntryKind.Folder) FileEntry.MoveAside(path, DateTime.UtcNow);
                File.Move(temp, path, overwrite: true);
                return;
            }
            catch
            {
                TryDelete(temp);
                throw;
            }
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* removed at the next start */ }
    }
}
