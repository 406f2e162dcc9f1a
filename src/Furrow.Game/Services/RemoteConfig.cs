using System.Globalization;
using System.Text;
using System.Text.Json;
using Furrow.Engine;

namespace Furrow.Game.Services;

/// <summary>The kind of value a configuration key holds.</summary>
public enum ConfigValueKind { Boolean, Number, Text }

/// <summary>
/// The game's configuration: built-in defaults, then `remote-config.json` in the data folder, then,
/// when an address is configured ("RemoteConfigUrl", set by `--remote-config URL` or the settings'
/// address field), a JSON document fetched from it with a time limit and a size cap and kept as
/// `remote-config.cache.json` for the next start. Only the keys the game knows are read, each of its own kind; a document that is broken,
/// too big or holds a known key of the wrong kind is refused whole: the last good values stay, and the
/// log names the source and the position of the fault. Changed keys are announced ("Updated keys: ")
/// and written into the advertising switches. No address means nothing is fetched.
/// </summary>
public sealed class RemoteConfig : Behaviour
{
    public const string ObjectName = "RemoteConfig";
    public const string FileName = "remote-config.json";
    public const string CacheFileName = "remote-config.cache.json";
    public const string UrlKey = "RemoteConfigUrl";

    /// <summary>Largest document read, from a file or the network.</summary>
    public const int MaxBytes = 64 * 1024;

    public const string ShareUrl = "ShareUrl", MoreGamesUrl = "MoreGamesUrl", FeedbackAddress = "FeedbackAddress", ImageUrl = "ImageUrl", UpdateUrl = "UpdateUrl";

    /// <summary>The data folder (set by the platform); null keeps everything in memory.</summary>
    public static string? DataFolder { get; set; }

    /// <summary>Seconds allowed for one fetch.</summary>
    public float TimeoutSeconds = 5f;

    /// <summary>Seconds of real time between fetches of the configured address and checks of the file.</summary>
    public float RefreshSeconds = 300f;

    /// <summary>The keys the game reads, with their kinds and built-in values.</summary>
    public static readonly IReadOnlyDictionary<string, (ConfigValueKind Kind, object Default)> Known = BuildKnown();

    [NonSerialized] readonly Dictionary<string, object> values = new();
    [NonSerialized] Task<FetchResult>? fetching;
    [NonSerialized] Uri? fetchingFrom;
    [NonSerialized] double nextRefresh;
    [NonSerialized] DateTime fileStamp;

    /// <summary>Raised on the main thread with the keys whose values changed.</summary>
    public event Action<IReadOnlyList<string>>? Changed;

    /// <summary>How many fetches finished (good or bad).</summary>
    [NonSerialized] public int FetchesDone;

    /// <summary>The last fault, as logged (source and position), or null.</summary>
    [NonSerialized] public string? LastError;

    public static RemoteConfig Instance => Furrow.Engine.Services.GetOrCreate<RemoteConfig>(ObjectName);

    public static RemoteConfig? Existing => SceneObject.FindObjectOfType<RemoteConfig>(includeInactive: true);

    static Dictionary<string, (ConfigValueKind, object)> BuildKnown()
    {
        var known = new Dictionary<string, (ConfigValueKind, object)>(StringComparer.Ordinal);
        var data = RemoteConfigAdsData.Default();
        foreach (var key in data.SwitchKeys()) known[key] = (ConfigValueKind.Boolean, data.Switch(key)!.Value);
        known[nameof(RemoteConfigAdsKey_Other.VersionUpdate)] = (ConfigValueKind.Number, 0.0);
        known[nameof(RemoteConfigAdsKey_Other.InternetWarning)] = (ConfigValueKind.Boolean, false);
        known[ShareUrl] = (ConfigValueKind.Text, "https://furrow.example.org/");
        known[MoreGamesUrl] = (ConfigValueKind.Text, "https://furrow.example.org/games");
        known[FeedbackAddress] = (ConfigValueKind.Text, "feedback@furrow.example.org");
        known[ImageUrl] = (ConfigValueKind.Text, "");
        known[UpdateUrl] = (ConfigValueKind.Text, Links.UpdateAddress);
        return known;
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        foreach (var (key, (_, value)) in Known) values[key] = value;
        if (DataFolder is not null)
        {
            LoadFile(Path.Combine(DataFolder, CacheFileName), "cache");
            LoadFile(Path.Combine(DataFolder, FileName), "file");
        }
        StartFetch();
    }

    /// <summary>The configured address, or null (nothing is fetched).</summary>
    public static Uri? ConfiguredAddress => CheckAddress(Prefs.GetString(UrlKey, ""), out _);

    /// <summary>An absolute http or https address, or null with the reason.</summary>
    public static Uri? CheckAddress(string? text, out string? problem)
    {
        var uri = Links.Check(text, out problem);
        // Any other scheme is named as such, not as one the opener does not open.
        bool otherScheme = Uri.TryCreate(text?.Trim(), UriKind.Absolute, out var parsed) && parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps;
        if (otherScheme && !(text ?? "").Any(char.IsControl))
        {
            problem = "only http and https addresses are fetched, not '" + parsed!.Scheme + ":'";
            return null;
        }
        return uri;
    }

    /// <summary>
    /// Keeps <paramref name="text"/> as the configuration's address ("RemoteConfigUrl", as
    /// `--remote-config URL` keeps it) and fetches from it at once. Anything but an absolute http or
    /// https address with a host is refused: null with the reason, and nothing is stored.
    /// </summary>
    public static Uri? UseAddress(string? text, out string? problem)
    {
        var uri = CheckAddress(text, out problem);
        if (uri is null) return null;
        Prefs.SetString(UrlKey, text!.Trim());
        Prefs.Save();
        Log.Info("The configuration's address is now " + uri);
        Instance.StartFetch();
        return uri;
    }

    public bool GetBool(string key) => values.TryGetValue(key, out var v) && v is bool b && b;

    public double GetNumber(string key) => values.TryGetValue(key, out var v) && v is double d ? d : 0.0;

    public string GetText(string key) => values.TryGetValue(key, out var v) && v is string s ? s : "";

    /// <summary>Writes the advertising keys into <paramref name="data"/> (only the switches it has records of).</summary>
    public void ApplyTo(RemoteConfigAdsData data)
    {
        foreach (var key in data.SwitchKeys().ToArray())
            if (values.TryGetValue(key, out var v) && v is bool b) data.SetSwitch(key, b);
        data.AllCPAdStatus();
        data.isUpdateVersionUsed = GetNumber(nameof(RemoteConfigAdsKey_Other.VersionUpdate));
        data.isInternetWarningUsed = GetBool(nameof(RemoteConfigAdsKey_Other.InternetWarning));
    }

    // ---- sources -----------------------------------------------------------------------------

    void LoadFile(string path, string what)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return;
            if (what == "file") fileStamp = info.LastWriteTimeUtc;
            if (info.Length > MaxBytes)
            {
                Fault($"{path}: too big ({info.Length} bytes, at most {MaxBytes})");
                return;
            }
            Apply(File.ReadAllBytes(path), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fault($"{path}: cannot be read: {e.Message}");
        }
    }

    /// <summary>Starts a fetch of the configured address when there is one, none is running and the network is up.</summary>
    public void StartFetch()
    {
        nextRefresh = Time.UnscaledTime + RefreshSeconds;
        var address = ConfiguredAddress;
        if (address is null || fetching is not null) return;
        if (!Platform.Reachability.IsReachable)
        {
            Log.Info("Configuration: offline, " + address + " is not fetched now");
            return;
        }
        Log.Info("Fetching data...");
        fetchingFrom = address;
        var fetcher = Platform.Fetcher;
        fetching = Task.Run(() => fetcher.FetchAsync(address, MaxBytes, TimeSpan.FromSeconds(TimeoutSeconds)));
    }

    /// <summary>Whether a fetch is on its way.</summary>
    public bool Fetching => fetching is not null;

    protected override void Update()
    {
        if (fetching is { IsCompleted: true } done)
        {
            fetching = null;
            FetchComplete(done);
        }
        if (Time.UnscaledTime >= nextRefresh)
        {
            Poll();
            StartFetch();
        }
    }

    /// <summary>Reads the data folder's file again when it changed since it was read.</summary>
    public void Poll()
    {
        if (DataFolder is null) return;
        var path = Path.Combine(DataFolder, FileName);
        try
        {
            var info = new FileInfo(path);
            if (info.Exists && info.LastWriteTimeUtc != fileStamp) LoadFile(path, "file");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    void FetchComplete(Task<FetchResult> task)
    {
        if (fetchingFrom != ConfiguredAddress)
        {
            // The address changed while this fetch was on its way: its answer is not used; the new one is asked.
            Log.Info("Configuration: the answer from " + fetchingFrom + " is not used, the address has changed");
            StartFetch();
            return;
        }
        FetchesDone++;
        nextRefresh = Time.UnscaledTime + RefreshSeconds;
        string source = fetchingFrom?.ToString() ?? "the network";
        if (task.IsFaulted || task.IsCanceled)
        {
            Fault($"{source}: {task.Exception?.GetBaseException().Message ?? "cancelled"}");
            return;
        }
        var result = task.Result;
        if (!result.Ok)
        {
            Fault($"{source}: {result.Error}");
            return;
        }
        if (result.ContentType is not { } type || !(type == "application/json" || type.EndsWith("+json", StringComparison.Ordinal)))
        {
            Fault($"{source}: not JSON (Content-Type {result.ContentType ?? "missing"})");
            return;
        }
        if (!Apply(result.Body, source)) return;
        Log.Info($"Remote data loaded and ready for use. Last fetch time {DateTime.UtcNow:yyyy-MM-ddTHH:mm:ssZ}.");
        if (DataFolder is null) return;
        try
        {
            Directory.CreateDirectory(DataFolder);
            string cache = Path.Combine(DataFolder, CacheFileName);
            File.WriteAllBytes(cache + ".tmp", result.Body);
            File.Move(cache + ".tmp", cache, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The configuration cache cannot be written: " + e.Message);
        }
    }

    /// <summary>Reads a document and, when all of it is good, takes its values; false (values kept) otherwise.</summary>
    public bool Apply(byte[] json, string source)
    {
        var parsed = Parse(json, source, out var error);
        if (parsed is null)
        {
            Fault(error!);
            return false;
        }
        var changed = new List<string>();
        foreach (var (key, value) in parsed)
        {
            if (values.TryGetValue(key, out var old) && Equals(old, value)) continue;
            values[key] = value;
            changed.Add(key);
        }
        LastError = null;
        if (changed.Count == 0) return true;
        Log.Info("Updated keys: " + string.Join(", ", changed));
        var ads = AdsController.Existing;
        if (ads != null) ApplyTo(ads.remoteConfigAdsData);
        try { Changed?.Invoke(changed); }
        catch (Exception e) { Log.Error("A configuration listener failed: " + e.Message); }
        return true;
    }

    void Fault(string message)
    {
        LastError = message;
        Log.Warning("Configuration refused, the last good values stay: " + message);
    }

    /// <summary>
    /// The known keys of a JSON object with their values, or null with the fault's source and position.
    /// Unknown keys are passed over; a known key must hold its own kind.
    /// </summary>
    public static Dictionary<string, object>? Parse(byte[] json, string source, out string? error)
    {
        error = null;
        if (json.Length > MaxBytes)
        {
            error = $"{source}: too big ({json.Length} bytes, at most {MaxBytes})";
            return null;
        }
        var result = new Dictionary<string, object>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                error = $"{source} at {Position(json, reader.TokenStartIndex)}: the document is not a JSON object";
                return null;
            }
            while (reader.Read())
            {
                if (reader.TokenType == JsonTokenType.EndObject)
                {
                    if (reader.Read())
                    {
                        error = $"{source} at {Position(json, reader.TokenStartIndex)}: text after the end of the object";
                        return null;
                    }
                    return result;
                }
                string key = reader.GetString()!;
                reader.Read();
                if (!Known.TryGetValue(key, out var known))
                {
                    reader.Skip();
                    continue;
                }
                object? value = known.Kind switch
                {
                    ConfigValueKind.Boolean when reader.TokenType is JsonTokenType.True or JsonTokenType.False => reader.GetBoolean(),
                    ConfigValueKind.Number when reader.TokenType == JsonTokenType.Number && reader.TryGetDouble(out double d) && double.IsFinite(d) => d,
                    ConfigValueKind.Text when reader.TokenType == JsonTokenType.String => reader.GetString(),
                    _ => null,
                };
                if (value is null)
                {
                    error = $"{source} at {Position(json, reader.TokenStartIndex)}: \"{key}\" must be {KindName(known.Kind)}, not {reader.TokenType.ToString().ToLowerInvariant()}";
                    return null;
                }
                result[key] = value;
            }
            error = $"{source} at {Position(json, json.Length)}: the document ends before its object is closed";
            return null;
        }
        catch (JsonException e)
        {
            error = $"{source} at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {FirstSentence(e.Message)}";
            return null;
        }
    }

    static string FirstSentence(string message)
    {
        int at = message.IndexOf(" LineNumber", StringComparison.Ordinal);
        return (at > 0 ? message[..at] : message).Trim();
    }

    static string KindName(ConfigValueKind kind) => kind switch
    {
        ConfigValueKind.Boolean => "true or false",
        ConfigValueKind.Number => "a number",
        _ => "text",
    };

    /// <summary>"line L, column C" of byte <paramref name="offset"/>.</summary>
    static string Position(byte[] json, long offset)
    {
        int line = 1, column = 1;
        for (long i = 0; i < offset && i < json.Length; i++)
        {
            if (json[i] == (byte)'\n') { line++; column = 1; }
            else column++;
        }
        return string.Create(CultureInfo.InvariantCulture, $"line {line}, column {column}");
    }

    /// <summary>The values as a JSON object (for the settings and the notes).</summary>
    public string Describe()
    {
        var sb = new StringBuilder();
        foreach (var (key, value) in values.OrderBy(k => k.Key, StringComparer.Ordinal))
            sb.Append(key).Append(" = ").Append(Convert.ToString(value, CultureInfo.InvariantCulture)).Append('\n');
        return sb.ToString();
    }
}
