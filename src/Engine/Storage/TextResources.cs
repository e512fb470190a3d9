namespace Trailblaze.Engine.Storage;

/// <summary>Text resources by name, from folders of files ("MissionsList" → MissionsList.txt), plus ones added in code.</summary>
public sealed class TextResources
{
    private readonly string[] _folders;
    private readonly Dictionary<string, string> _added = new(StringComparer.Ordinal);
    private readonly EngineLog? _log;

    /// <summary>A text resource is a short list; anything larger is refused rather than read into memory.</summary>
    public const int MaxBytes = 1024 * 1024;

    public TextResources(IEnumerable<string> folders, EngineLog? log = null)
    {
        _folders = folders.ToArray();
        _log = log;
    }

    public void Add(string name, string text) => _added[name] = text;

    // The last text read from each file: a scene loaded again reads the same lists, and while a file holds the
    // same bytes its text is the same.
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, (byte[] Bytes, string Text)> _read = new(StringComparer.Ordinal);

    /// <summary>The text of a resource, or null (logged) when it does not exist.</summary>
    public string? Load(string name)
    {
        if (_added.TryGetValue(name, out var t)) return t;
        if (name.Contains("..") || Path.IsPathRooted(name)) { _log?.Error($"Refused resource name '{name}'"); return null; }
        foreach (var folder in _folders)
            foreach (var candidate in new[] { Path.Combine(folder, name), Path.Combine(folder, name + ".txt") })
            {
                if (!File.Exists(candidate)) continue;
                if (_read.TryGetValue(candidate, out var known) && UnchangedFile.Holds(candidate, known.Bytes)) return known.Text;
                var status = AtomicFile.TryRead(candidate, MaxBytes, out byte[] bytes, out string problem);
                if (status == AtomicFile.ReadStatus.Read)
                {
                    string text = new System.Text.UTF8Encoding(false, false).GetString(bytes).TrimStart('\uFEFF');
                    _read[candidate] = (bytes, text);
                    return text;
                }
                _log?.Error($"Could not read resource {candidate}: {problem}");
                return null;
            }
        _log?.Error($"Resource '{name}' not found");
        return null;
    }

    public IReadOnlyList<string> Folders => _folders;
}
