using Motorix;

namespace Qex;

/// <summary>
/// A text file of one JSON object per line in the data folder, rotated by size: the full file moves
/// to ".1" (and ".1" to ".2"…), the oldest goes. Writes that fail are reported once and dropped; the
/// game goes on.
/// </summary>
public sealed class JsonLinesFile
{
    private readonly object _gate = new();
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private bool _failureReported;

    /// <summary>A file at <paramref name="path"/> rotated past <paramref name="maxBytes"/>, keeping <paramref name="keep"/> older files.</summary>
    public JsonLinesFile(string path, long maxBytes = 512 * 1024, int keep = 2)
    {
        _path = path;
        _maxBytes = maxBytes;
        _keep = keep;
    }

    /// <summary>The current file.</summary>
    public string Path => _path;

    /// <summary>Appends lines (any thread).</summary>
    public void Append(IEnumerable<string> lines)
    {
        lock (_gate)
        {
            try
            {
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
                var info = new FileInfo(_path);
                if (info.Exists && info.Length >= _maxBytes) Rotate();
                File.AppendAllLines(_path, lines);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (_failureReported) return;
                _failureReported = true;
                Log.Warning($"Analytics: {_path} cannot be written ({e.Message}); its records are dropped for this run.");
            }
        }
    }

    /// <summary>The last <paramref name="count"/> lines of the current file (empty when there is none).</summary>
    public IReadOnlyList<string> Tail(int count)
    {
        lock (_gate)
        {
            try
            {
                if (!File.Exists(_path)) return [];
                var lines = File.ReadAllLines(_path);
                return lines.Length <= count ? lines : lines[^count..];
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return []; }
        }
    }

    private void Rotate()
    {
        for (int i = _keep; i >= 1; i--)
        {
            var older = _path + "." + i;
            var newer = i == 1 ? _path : _path + "." + (i - 1);
            if (File.Exists(newer)) File.Move(newer, older, overwrite: true);
        }
        if (_keep == 0) File.Delete(_path);
    }
}
