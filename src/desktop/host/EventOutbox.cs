using System.Globalization;
using System.Text.Json;
using Engine.Diagnostics;

namespace Tumblewise.Desktop;

/// <summary>
/// Events waiting for the back-end, kept on disk so that offline play and a killed process lose none:
/// JSON lines (one event each, with its own id) in numbered segment files of the folder
/// <see cref="FolderName"/>, and a cursor (the first unsent byte) in <c>state.json</c>, replaced whole
/// after every batch the back-end took. Bounded: past <see cref="DefaultCapacityBytes"/> of unsent events
/// the oldest segment goes, and its events are counted as dropped. Safe to use from the game thread and
/// the sender at once.
/// </summary>
public sealed class EventOutbox : IDisposable
{
    public const string FolderName = "event-outbox";
    public const long DefaultCapacityBytes = 5L * 1024 * 1024;
    public const long DefaultSegmentBytes = 256L * 1024;
    private const string StateFile = "state.json";
    private const string Channel = "Host";

    private readonly object _lock = new();
    private readonly string _folder;
    private readonly long _capacity;
    private readonly long _segmentBytes;
    private readonly List<long> _segments = [];
    private Position _cursor;
    private long _dropped;
    private long _unsentBytes;
    private FileStream? _append;

    public EventOutbox(string dataDir, long capacityBytes = DefaultCapacityBytes, long segmentBytes = DefaultSegmentBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(segmentBytes, 1024);
        ArgumentOutOfRangeException.ThrowIfLessThan(capacityBytes, 2 * segmentBytes);
        _folder = Path.Combine(dataDir, FolderName);
        _capacity = capacityBytes;
        _segmentBytes = segmentBytes;
        Load();
    }

    public string Folder => _folder;

    /// <summary>Events dropped because the queue was full (or unreadable), over the queue's whole life.</summary>
    public long Dropped { get { lock (_lock) return _dropped; } }

    /// <summary>Whether any event waits to be sent.</summary>
    public bool HasPending { get { lock (_lock) return _unsentBytes > 0; } }

    /// <summary>Bytes of events waiting to be sent.</summary>
    public long PendingBytes { get { lock (_lock) return _unsentBytes; } }

    /// <summary>Queues one event under a new unique id; <paramref name="fields"/> keep their order.</summary>
    public void Add(string aid, DateTime utc, string kind, IReadOnlyList<(string Name, string? Value)> fields)
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("id", Guid.CreateVersion7(new DateTimeOffset(utc.ToUniversalTime(), TimeSpan.Zero)).ToString("N"));
            w.WriteString("aid", aid);
            w.WriteString("time", utc.ToUniversalTime().ToString("yyyy'-'MM'-'dd'T'HH':'mm':'ss'.'fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("kind", kind);
            w.WriteStartObject("fields");
            foreach (var (name, value) in fields) w.WriteString(name, value ?? "");
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        lock (_lock)
        {
            try
            {
                FileStream file = AppendTarget();
                // One write per line: a killed process leaves whole lines (a torn last line is cut at the next start).
                file.Write(buffer.GetBuffer(), 0, (int)buffer.Length);
                file.Flush(flushToDisk: false);
                _unsentBytes += buffer.Length;
                DropOldestWhileFull();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _dropped++;
                Log.Warning(Channel, $"could not queue an event for the back-end: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The oldest waiting events, in order: at most <paramref name="maxEvents"/> and about
    /// <paramref name="maxBytes"/> of JSON; null when nothing waits. A line that is not an event is
    /// skipped and counted as dropped.
    /// </summary>
    public OutboxBatch? Take(int maxEvents, long maxBytes)
    {
        lock (_lock)
        {
            if (_unsentBytes <= 0) return null;
            var lines = new List<byte[]>();
            long bytes = 0;
            Position at = _cursor;
            _append?.Flush();
            foreach (long segment in _segments.Where(s => s >= _cursor.Segment).ToList())
            {
                if (segment > at.Segment) at = new Position(segment, 0);
                byte[] content;
                try { content = ReadFrom(segment, at.Offset); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Log.Warning(Channel, $"could not read the event queue: {e.Message}");
                    break;
                }
                int start = 0;
                while (lines.Count < maxEvents && bytes < maxBytes)
                {
                    int end = Array.IndexOf(content, (byte)'\n', start);
                    if (end < 0) break;
                    byte[] line = content[start..end];
                    start = end + 1;
                    at = at with { Offset = at.Offset + line.Length + 1 };
                    if (!IsEvent(line))
                    {
                        _dropped++;
                        Log.Warning(Channel, "skipped a damaged line in the event queue");
                        continue;
                    }
                    lines.Add(line);
                    bytes += line.Length + 1;
                }
                if (lines.Count >= maxEvents || bytes >= maxBytes) break;
            }
            return lines.Count == 0 && at == _cursor ? null : new OutboxBatch(lines, _cursor, at);
        }
    }

    /// <summary>The back-end holds <paramref name="batch"/>: moves the cursor past it and removes finished segments.</summary>
    public void Acknowledge(OutboxBatch batch)
    {
        lock (_lock)
        {
            if (batch.End.CompareTo(_cursor) <= 0) return;
            _unsentBytes -= BytesBetween(_cursor, batch.End);
            _cursor = batch.End;
            RemoveSegmentsBeforeCursor();
            SaveState();
        }
    }

    public void Dispose()
    {
        lock (_lock)
        {
            _append?.Dispose();
            _append = null;
        }
    }

    // ---- files --------------------------------------------------------------------------------

    private void Load()
    {
        Directory.CreateDirectory(_folder);
        foreach (var file in Directory.EnumerateFiles(_folder, "*.jsonl"))
            if (long.TryParse(Path.GetFileNameWithoutExtension(file), NumberStyles.None, CultureInfo.InvariantCulture, out long n)) _segments.Add(n);
        _segments.Sort();
        ReadState();
        if (_segments.Count > 0 && _cursor.Segment < _segments[0]) _cursor = new Position(_segments[0], 0);
        RemoveSegmentsBeforeCursor();
        // A process killed in the middle of a write leaves at most a part of its last line.
        if (_segments.Count > 0) CutTornTail(_segments[^1]);
        _unsentBytes = 0;
        foreach (long segment in _segments)
        {
            long length = new FileInfo(SegmentPath(segment)).Length;
            _unsentBytes += segment == _cursor.Segment ? Math.Max(0, length - _cursor.Offset) : length;
        }
        if (_unsentBytes > 0) Log.Info(Channel, $"{_unsentBytes} bytes of events wait for the back-end");
    }

    private void ReadState()
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_folder, StateFile)));
            var root = doc.RootElement;
            _cursor = new Position(root.GetProperty("segment").GetInt64(), root.GetProperty("offset").GetInt64());
            _dropped = root.GetProperty("dropped").GetInt64();
        }
        catch (FileNotFoundException) { }
        catch (Exception e) when (e is IOException or JsonException or InvalidOperationException or KeyNotFoundException or FormatException)
        {
            // Without a cursor every kept event is sent again; the back-end stores each id once.
            Log.Warning(Channel, $"the event queue's state did not read ({e.Message}); its events are sent again");
            _cursor = new Position(_segments.Count > 0 ? _segments[0] : 0, 0);
        }
    }

    private void SaveState()
    {
        string path = Path.Combine(_folder, StateFile);
        string temp = path + ".tmp";
        var text = string.Create(CultureInfo.InvariantCulture, $"{{\"segment\":{_cursor.Segment},\"offset\":{_cursor.Offset},\"dropped\":{_dropped}}}\n");
        try
        {
            File.WriteAllText(temp, text);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning(Channel, $"could not save the event queue's state: {e.Message}");
        }
    }

    private FileStream AppendTarget()
    {
        if (_append is not null && _append.Length < _segmentBytes) return _append;
        _append?.Dispose();
        _append = null;
        long segment = _segments.Count == 0 ? Math.Max(1, _cursor.Segment) : _segments[^1];
        if (_segments.Count == 0 || new FileInfo(SegmentPath(segment)).Length >= _segmentBytes)
        {
            if (_segments.Count > 0) segment++;
            _segments.Add(segment);
            if (_unsentBytes == 0) _cursor = new Position(segment, 0);
        }
        _append = new FileStream(SegmentPath(segment), FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        return _append;
    }

    private void DropOldestWhileFull()
    {
        while (_unsentBytes > _capacity && _segments.Count > 1)
        {
            long oldest = _segments[0];
            byte[] rest = ReadFrom(oldest, oldest == _cursor.Segment ? _cursor.Offset : 0);
            long lines = rest.Count(b => b == (byte)'\n');
            _dropped += lines;
            _unsentBytes -= rest.Length;
            _cursor = new Position(_segments[1], 0);
            RemoveSegmentsBeforeCursor();
            SaveState();
            Log.Warning(Channel, $"the event queue is full: dropped the oldest {lines} events ({_dropped} in all)");
        }
    }

    private void RemoveSegmentsBeforeCursor()
    {
        while (_segments.Count > 0 && _segments[0] < _cursor.Segment)
        {
            TryDelete(SegmentPath(_segments[0]));
            _segments.RemoveAt(0);
        }
        // A segment read to its end and no longer appended to goes too.
        if (_segments.Count > 1 && _segments[0] == _cursor.Segment && _cursor.Offset >= new FileInfo(SegmentPath(_segments[0])).Length)
        {
            TryDelete(SegmentPath(_segments[0]));
            _segments.RemoveAt(0);
            _cursor = new Position(_segments[0], 0);
        }
    }

    private long BytesBetween(Position from, Position to)
    {
        if (from.Segment == to.Segment) return to.Offset - from.Offset;
        long bytes = 0;
        foreach (long segment in _segments.Where(s => s >= from.Segment && s < to.Segment))
            bytes += new FileInfo(SegmentPath(segment)).Length - (segment == from.Segment ? from.Offset : 0);
        return bytes + to.Offset;
    }

    private void CutTornTail(long segment)
    {
        string path = SegmentPath(segment);
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        long length = file.Length;
        if (length == 0) return;
        long keep = length;
        var one = new byte[1];
        while (keep > 0)
        {
            file.Position = keep - 1;
            file.ReadExactly(one);
            if (one[0] == (byte)'\n') break;
            keep--;
        }
        if (keep < length)
        {
            file.SetLength(keep);
            Log.Warning(Channel, $"cut a torn last line ({length - keep} bytes) from the event queue");
        }
    }

    private byte[] ReadFrom(long segment, long offset)
    {
        using var file = new FileStream(SegmentPath(segment), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        if (offset >= file.Length) return [];
        file.Position = offset;
        var content = new byte[file.Length - offset];
        file.ReadExactly(content);
        return content;
    }

    private string SegmentPath(long segment) => Path.Combine(_folder, segment.ToString("D8", CultureInfo.InvariantCulture) + ".jsonl");

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning(Channel, $"could not remove a sent part of the event queue: {e.Message}"); }
    }

    private static bool IsEvent(byte[] line)
    {
        try
        {
            using var doc = JsonDocument.Parse(line);
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("id", out _);
        }
        catch (JsonException) { return false; }
    }

    /// <summary>A place in the queue: a segment and a byte offset in it.</summary>
    public readonly record struct Position(long Segment, long Offset) : IComparable<Position>
    {
        public int CompareTo(Position other) => Segment != other.Segment ? Segment.CompareTo(other.Segment) : Offset.CompareTo(other.Offset);
    }
}

/// <summary>Events taken from the queue for one request: their JSON lines, and the queue's place before and after them.</summary>
public sealed record OutboxBatch(IReadOnlyList<byte[]> Lines, EventOutbox.Position Start, EventOutbox.Position End)
{
    /// <summary>The request's JSON: <c>{"events":[…]}</c>.</summary>
    public byte[] Json()
    {
        var buffer = new MemoryStream();
        buffer.Write("{\"events\":["u8);
        for (int i = 0; i < Lines.Count; i++)
        {
            if (i > 0) buffer.WriteByte((byte)',');
            buffer.Write(Lines[i]);
        }
        buffer.Write("]}"u8);
        return buffer.ToArray();
    }
}
