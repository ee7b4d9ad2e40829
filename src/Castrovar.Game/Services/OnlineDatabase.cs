using System.Text.Json;
using System.Text.Json.Nodes;

namespace Castrovar.Game;

public enum DependencyStatus { Available, UnavailableOther }

public enum SignInOutcome { Succeeded, Cancelled, Failed }

public readonly record struct SignInResult(SignInOutcome Outcome, string UserId, string Error);

/// <summary>The hosted sign-in service and realtime JSON database. Completions arrive on the main thread.</summary>
public interface IOnlineDatabase
{
    void CheckAndFixDependencies(Action<DependencyStatus> done);
    /// <summary>Signs in with a credential made from a game-services server auth code.</summary>
    void SignInWithServerAuthCode(string authCode, Action<SignInResult> done);
    /// <summary>Sets the given children of the node at <paramref name="path"/>.</summary>
    void UpdateChildren(string path, IReadOnlyDictionary<string, JsonNode?> children);
    /// <summary>Replaces the node at <paramref name="path"/> with raw JSON.</summary>
    void SetRawJson(string path, string json);
    JsonNode? Get(string path);
}

/// <summary>
/// The online-database stand-in: signs in the local profile when the code is the one the game services issued
/// last, and keeps the JSON tree in "&lt;data-dir&gt;/online/tree.json", replaced atomically on every write.
/// </summary>
public sealed class LocalOnlineDatabase : IOnlineDatabase
{
    private readonly string? _folder;
    private readonly Func<ICloudSave> _gameServices;
    private JsonObject _tree = new();

    public LocalOnlineDatabase(string? folder, Func<ICloudSave>? gameServices = null)
    {
        _folder = folder;
        _gameServices = gameServices ?? (() => CloudSave.Service);
        if (_folder is not null && File.Exists(TreeFile))
        {
            try { _tree = JsonNode.Parse(File.ReadAllText(TreeFile)) as JsonObject ?? new JsonObject(); }
            catch (JsonException ex) { Log.Error("Online tree could not be read: " + ex.Message); }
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

    public void UpdateChildren(string path, IReadOnlyDictionary<string, JsonNode?> children)
    {
        var node = Ensure(path);
        foreach (var (k, v) in children) node[k] = v?.DeepClone();
        Write();
    }

    public void SetRawJson(string path, string json)
    {
        var parts = Split(path);
        var value = JsonNode.Parse(json);
        if (parts.Length == 0) { _tree = value as JsonObject ?? new JsonObject(); Write(); return; }
        Ensure(string.Join('/', parts[..^1]))[parts[^1]] = value;
        Write();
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

    private void Write()
    {
        if (_folder is null) return;
        try { AtomicFile.WriteAllText(TreeFile, _tree.ToJsonString(new JsonSerializerOptions { WriteIndented = true })); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error("Online tree could not be written: " + ex.Message); }
    }
}

/// <summary>The online database the game uses (unavailable until the boot sets the folder-backed one).</summary>
public static class OnlineDatabase
{
    public static IOnlineDatabase Service { get; set; } = new LocalOnlineDatabase(null);
}
