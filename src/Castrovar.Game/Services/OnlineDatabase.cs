using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castrovar.Game;

public enum DependencyStatus { Available, UnavailableOther }

public enum SignInOutcome { Succeeded, Cancelled, Failed }

/// <summary>How a database write ended.</summary>
public enum WriteOutcome { Completed, Faulted, Cancelled }

public readonly record struct SignInResult(SignInOutcome Outcome, string UserId, string Error);

/// <summary>The hosted sign-in service and realtime JSON database. Completions arrive on the main thread.</summary>
public interface IOnlineDatabase
{
    void CheckAndFixDependencies(Action<DependencyStatus> done);
    /// <summary>Signs in with a credential made from a game-services server auth code.</summary>
    void SignInWithServerAuthCode(string authCode, Action<SignInResult> done);
    /// <summary>Sets the given children of the node at <paramref name="path"/>; <paramref name="done"/> runs on the main thread.</summary>
    void UpdateChildren(string path, IReadOnlyDictionary<string, JsonNode?> children, Action<WriteOutcome>? done = null);
    /// <summary>Replaces the node at <paramref name="path"/> with raw JSON; <paramref name="done"/> runs on the main thread.</summary>
    void SetRawJson(string path, string json, Action<WriteOutcome>? done = null);
    JsonNode? Get(string path);
}

/// <summary>
/// The online-database stand-in: signs in the local profile when the code is the one the game services issued
/// last, and keeps the JSON tree in "&lt;data-dir&gt;/online/tree.json", replaced atomically on every write.
/// A tree that is not JSON is kept as "tree.json.unreadable-&lt;time&gt;" before a new one is written; one that
/// cannot be read at all (no permission, not a regular file, too large) is left alone and not written this run.
/// </summary>
public sealed class LocalOnlineDatabase : IOnlineDatabase
{
    /// <summary>The most of tree.json the game reads.</summary>
    public const long MaxBytes = 16L << 20;

    private readonly string? _folder;
    private readonly Func<ICloudSave> _gameServices;
    private JsonObject _tree = new();
    private bool _writeBlocked;

    public LocalOnlineDatabase(string? folder, Func<ICloudSave>? gameServices = null)
    {
        _folder = folder;
        _gameServices = gameServices ?? (() => CloudSave.Service);
        if (_folder is not null && SafeFile.KindOf(TreeFile) != SafeFile.Kind.Missing) Read();
    }

    private void Read()
    {
        try
        {
            _tree = SafeFile.ReadJson(TreeFile, MaxBytes) as JsonObject ?? new JsonObject();
            return;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _writeBlocked = true;
            Log.Error($"The online records {TreeFile} cannot be read ({ex.Message}); they are left alone and not written this run.");
            return;
        }
        catch (JsonException ex)
        {
            var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
            var kept = TreeFile + ".unreadable-" + stamp;
            for (int n = 1; SafeFile.KindOf(kept) != SafeFile.Kind.Missing; n++) kept = TreeFile + ".unreadable-" + stamp + "-" + n;
            try
            {
                File.Move(TreeFile, kept);
                Log.Error($"The online records {TreeFile} are not JSON ({ex.Message}); they were kept as {kept}.");
            }
            catch (Exception mx) when (mx is IOException or UnauthorizedAccessException)
            {
                _writeBlocked = true;
                Log.Error($"The online records {TreeFile} are not JSON ({ex.Message}) and cannot be moved aside ({mx.Message}); they are left alone and not written this run.");
            }
        }
    }

    private string TreeFile => Path.Combine(_folder ?? "", "tree.json");

    public void CheckAndFixDependencies(Action<DependencyStatus> done)
    {
        var status = _folder is not null ? DependencyStatus.Available : DependencyStatus.UnavailableOther;
        MainThread.Post(() => done(status));
    }

    public void SignInWithServerAuthCode(string authCode, Action<SignInResult> done)
    {
        var gs = _gameServices();
        SignInResult result;
        if (_folder is null) result = new SignInResult(SignInOutcome.Failed, "", "the online folder is not set");
        else if (string.IsNullOrEmpty(authCode) || !gs.IsIssuedCode(authCode) || !gs.IsSignedIn)
            result = new SignInResult(SignInOutcome.Failed, "", "the credential is not valid");
        else
        {
            try
            {
                Directory.CreateDirectory(_folder);
                result = new SignInResult(SignInOutcome.Succeeded, gs.PlayerId, "");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                result = new SignInResult(SignInOutcome.Failed, "", ex.Message);
            }
        }
        MainThread.Post(() => done(result));
    }

    public JsonNode? Get(string path)
    {
        JsonNode? node = _tree;
        foreach (var part in Split(path)) node = node is JsonObject o && o.TryGetPropertyValue(part, out var c) ? c : null;
        return node;
    }

    public void UpdateChildren(string path, IReadOnlyDictionary<string, JsonNode?> children, Action<WriteOutcome>? done = null)
    {
        var node = Ensure(path);
        foreach (var (k, v) in children) node[k] = v?.DeepClone();
        Finish(Write(), done);
    }

    public void SetRawJson(string path, string json, Action<WriteOutcome>? done = null)
    {
        JsonNode? value;
        try { value = SafeFile.ParseJson(json); }
        catch (JsonException ex)
        {
            Log.Error("Online write refused, not JSON: " + ex.Message);
            Finish(false, done);
            return;
        }
        var parts = Split(path);
        if (parts.Length == 0) _tree = value as JsonObject ?? new JsonObject();
        else Ensure(string.Join('/', parts[..^1]))[parts[^1]] = value;
        Finish(Write(), done);
    }

    private static void Finish(bool written, Action<WriteOutcome>? done)
    {
        if (done is null) return;
        var outcome = written ? WriteOutcome.Completed : WriteOutcome.Faulted;
        MainThread.Post(() => done(outcome));
    }

    private static string[] Split(string path) => path.Split('/', StringSplitOptions.RemoveEmptyEntries);

    private JsonObject Ensure(string path)
    {
        var node = _tree;
        foreach (var part in Split(path))
        {
            if (node[part] is not JsonObject child) node[part] = child = new JsonObject();
            node = child;
        }
        return node;
    }

    /// <summary>Stores the tree; false when there is no folder or the file cannot be written.</summary>
    private bool Write()
    {
        if (_folder is null || _writeBlocked) return false;
        try
        {
            Directory.CreateDirectory(_folder);
            AtomicFile.WriteAllText(TreeFile, _tree.ToJsonString(new JsonSerializerOptions { WriteIndented = true }));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error("Online tree could not be written: " + ex.Message);
            return false;
        }
    }
}

/// <summary>The online database the game uses (unavailable until the boot sets the folder-backed one).</summary>
public static class OnlineDatabase
{
    public static IOnlineDatabase Service { get; set; } = new LocalOnlineDatabase(null);
}
