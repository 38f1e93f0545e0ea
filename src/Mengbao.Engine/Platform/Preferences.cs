using System.Globalization;
using System.Text.Json;

namespace Mengbao.Engine.Platform;

/// <summary>
/// A small key-value store kept as a JSON object of strings. With a file path every change is written
/// at once, atomically (a temporary file moved over the old one), so a crash never leaves half a file;
/// without one it lives in memory (tests). An unreadable file is set aside as "*.corrupt" and the
/// store starts empty. Main thread only.
/// </summary>
public sealed class Preferences
{
    private readonly string? filePath;
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>A store backed by <paramref name="filePath"/>, or in memory when it is null.</summary>
    public Preferences(string? filePath = null)
    {
        this.filePath = filePath;
        if (filePath != null) Load(filePath);
    }

    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool HasKey(string key) => values.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => values.GetValueOrDefault(key, defaultValue);

    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var s) && int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var s) && float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        values[key] = value;
        Save();
    }

    public void SetInt(string key, int value) => SetString(key, value.ToString(CultureInfo.InvariantCulture));

    public void SetFloat(string key, float value) => SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    public void DeleteKey(string key)
    {
        if (values.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        values.Clear();
        Save();
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            var read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            if (read != null) foreach (var (k, v) in read) values[k] = v;
        }
        catch (JsonException)
        {
            File.Move(path, path + ".corrupt", overwrite: true);
        }
    }

    private void Save()
    {
        if (filePath == null) return;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(filePath))!);
        var temp = filePath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(values, JsonOptions));
        File.Move(temp, filePath, overwrite: true);
    }

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };
}
