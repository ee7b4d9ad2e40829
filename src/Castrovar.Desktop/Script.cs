using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Castrovar.Engine;

namespace Castrovar.Desktop;

/// <summary>What a scripted input event does.</summary>
public enum ScriptAction
{
    /// <summary>Only takes a screenshot (an event with "screenshot" and no "do").</summary>
    None,
    /// <summary>Moves the pointer (to x, y when given) and holds the left button down.</summary>
    Press,
    /// <summary>Moves the pointer (to x, y when given) and lets the left button go.</summary>
    Release,
    /// <summary>Moves the pointer to x, y.</summary>
    Move,
    /// <summary>Taps a key: down on this frame, up on the next.</summary>
    Key,
    /// <summary>Presses the left button at x, y on this frame and lets it go on the next.</summary>
    Click,
}

/// <summary>One timed input event of a script. Positions are window pixels with the origin at the top-left corner.</summary>
public sealed record ScriptEvent(int Frame, ScriptAction Do, Vector2? Position, KeyCode Key, string? Screenshot)
{
    /// <summary>Stored values this event writes (see <see cref="InputScript.Save"/>).</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Save { get; init; } = Array.Empty<KeyValuePair<string, object>>();
}

/// <summary>
/// A list of timed input events read from JSON:
/// <c>[{"frame": 30, "do": "click", "x": 640, "y": 360}, {"frame": 40, "do": "key", "key": "Alpha1"},
/// {"frame": 90, "screenshot": "shot.png"}]</c> (or the list under "events" of an object).
/// Frames count from 1, like <c>--frames</c>; events of one frame run in the order they are written.
/// An object may also hold "save": {"Key": value, ...}, stored values (whole numbers of 32 bits, or texts) written
/// once the game has opened its store, before the first frame: the player's progress the run starts from. An event
/// may carry "save" too, written on its frame (after the start-up has settled the store, say).
/// </summary>
public sealed class InputScript
{
    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>Stored values to write before the first frame: an int or a string each.</summary>
    public IReadOnlyList<KeyValuePair<string, object>> Save { get; private init; } = Array.Empty<KeyValuePair<string, object>>();

    /// <summary>The frame of the last event: until then the script owns the pointer.</summary>
    public int LastFrame { get; }

    private InputScript(List<ScriptEvent> events)
    {
        Events = events;
        LastFrame = events.Count == 0 ? 0 : events.Max(e => e.Frame + (e.Do is ScriptAction.Click or ScriptAction.Key ? 1 : 0));
    }

    /// <summary>The longest script read (the shipped runs take a few kilobytes).</summary>
    public const long MaxBytes = 16L << 20;

    public static InputScript LoadFile(string path)
    {
        string text;
        try { text = Castrovar.Game.SafeFile.ReadAllText(path, MaxBytes); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"the script {path} could not be read: {ex.Message}");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a script; throws <see cref="FormatException"/> naming the event that is wrong.</summary>
    public static InputScript Parse(string json, string source = "script")
    {
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false }); }
        catch (JsonException ex) { throw new FormatException($"{source}: not valid JSON: {ex.Message}"); }
        using (doc)
        {
            var root = doc.RootElement;
            var save = root.ValueKind == JsonValueKind.Object && root.TryGetProperty("save", out var saveEl)
                ? ParseSave(saveEl, source) : new List<KeyValuePair<string, object>>();
            if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("events", out var inner)) root = inner;
            if (root.ValueKind != JsonValueKind.Array) throw new FormatException($"{source}: expected a list of events");
            var events = new List<ScriptEvent>();
            int index = 0;
            foreach (var e in root.EnumerateArray())
            {
                index++;
                events.Add(ParseEvent(e, $"{source}: event {index}"));
            }
            // A stable sort keeps the written order of events that share a frame.
            return new InputScript(events.OrderBy(e => e.Frame).ToList()) { Save = save };
        }
    }

    private static List<KeyValuePair<string, object>> ParseSave(JsonElement saveEl, string where)
    {
        var save = new List<KeyValuePair<string, object>>();
        if (saveEl.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: \"save\" must be an object of keys and values");
        foreach (var kv in saveEl.EnumerateObject())
        {
            // The game stores its numbers as whole numbers of 32 bits: a fraction, or one past that range, would
            // be stored as something no part of the game reads.
            object value = kv.Value.ValueKind switch
            {
                JsonValueKind.Number when kv.Value.TryGetInt32(out int i) => i,
                JsonValueKind.Number => throw new FormatException(
                    $"{where}: save value of \"{kv.Name}\" must be a whole number from {int.MinValue} to {int.MaxValue}, not {kv.Value.GetRawText()}"),
                JsonValueKind.String => kv.Value.GetString()!,
                _ => throw new FormatException($"{where}: save value of \"{kv.Name}\" must be a whole number or a text"),
            };
            save.Add(new(kv.Name, value));
        }
        return save;
    }

    private static ScriptEvent ParseEvent(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"{where}: expected an object");
        if (!e.TryGetProperty("frame", out var f) || f.ValueKind != JsonValueKind.Number || !f.TryGetInt32(out int frame) || frame < 1)
            throw new FormatException($"{where}: \"frame\" must be a whole number of 1 or more");

        var action = ScriptAction.None;
        if (e.TryGetProperty("do", out var d))
        {
            if (d.ValueKind != JsonValueKind.String)
                throw new FormatException($"{where}: \"do\" must be a text (press, release, move, key or click), not {d.GetRawText()}");
            action = d.GetString() switch
            {
                "press" => ScriptAction.Press,
                "release" => ScriptAction.Release,
                "move" => ScriptAction.Move,
                "key" => ScriptAction.Key,
                "click" => ScriptAction.Click,
                var other => throw new FormatException($"{where}: unknown \"do\" value \"{other}\" (press, release, move, key or click)"),
            };
        }

        Vector2? pos = null;
        bool hasX = e.TryGetProperty("x", out var x), hasY = e.TryGetProperty("y", out var y);
        if (hasX != hasY) throw new FormatException($"{where}: give both \"x\" and \"y\"");
        if (hasX)
        {
            if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number
                || !x.TryGetSingle(out float px) || !y.TryGetSingle(out float py) || !float.IsFinite(px) || !float.IsFinite(py))
                throw new FormatException($"{where}: \"x\" and \"y\" must be numbers");
            pos = new Vector2(px, py);
        }
        if (pos is null && action is ScriptAction.Move or ScriptAction.Click)
            throw new FormatException($"{where}: \"{action.ToString().ToLowerInvariant()}\" needs \"x\" and \"y\"");

        var key = KeyCode.None;
        if (e.TryGetProperty("key", out var k))
        {
            var name = k.ValueKind == JsonValueKind.String ? k.GetString() : null;
            if (name is null || !Enum.TryParse(name, ignoreCase: false, out key) || key == KeyCode.None || int.TryParse(name, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                throw new FormatException($"{where}: unknown key \"{k}\" (for example Alpha1, Escape, Space)");
        }
        if (action == ScriptAction.Key && key == KeyCode.None) throw new FormatException($"{where}: \"key\" needs a \"key\" name");

        string? shot = null;
        if (e.TryGetProperty("screenshot", out var s))
        {
            shot = s.ValueKind == JsonValueKind.String ? s.GetString() : null;
            if (string.IsNullOrEmpty(shot)) throw new FormatException($"{where}: \"screenshot\" needs a file name");
        }
        var save = e.TryGetProperty("save", out var saveEl) ? ParseSave(saveEl, where) : new List<KeyValuePair<string, object>>();
        if (action == ScriptAction.None && shot is null && save.Count == 0)
            throw new FormatException($"{where}: nothing to do (give \"do\", \"screenshot\" or \"save\")");
        return new ScriptEvent(frame, action, pos, key, shot) { Save = save };
    }
}

/// <summary>
/// Plays an <see cref="InputScript"/> into a world's <see cref="InputState"/>, frame by frame. While the script runs
/// (up to its last event) it owns the pointer: the front end should not feed the real mouse then.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly InputScript _script;
    private int _next;
    private Vector2 _pointer; // window pixels, top-left origin
    private bool _buttonHeld;
    private bool _releaseButton;
    private readonly List<KeyCode> _releaseKeys = new();

    private readonly Action<string, object>? _store;

    /// <param name="store">Writes one stored value (an int or a string); without it "save" entries are ignored.</param>
    public ScriptPlayer(InputScript script, Action<string, object>? store = null)
    {
        _script = script;
        _store = store;
    }

    /// <summary>Writes the script's opening stored values (call once the game's store is open).</summary>
    public void WriteSave()
    {
        if (_store is null) return;
        foreach (var (key, value) in _script.Save) _store(key, value);
    }

    /// <summary>True while the script still has events to play (or a click or key tap to finish) at or after this frame.</summary>
    public bool OwnsPointer(int frame) => frame <= _script.LastFrame;

    /// <summary>
    /// Applies the events of <paramref name="frame"/> to <paramref name="input"/> (window height
    /// <paramref name="screenHeight"/>, to turn the script's top-left pixels into the engine's bottom-left ones) and
    /// gives the screenshots to take once this frame is drawn.
    /// </summary>
    public IReadOnlyList<string> Apply(int frame, InputState input, int screenHeight)
    {
        var shots = new List<string>();
        // A click or key tap of the previous frame ends now.
        if (_releaseButton) { _buttonHeld = false; _releaseButton = false; }
        foreach (var k in _releaseKeys) input.SetKey(k, false);
        _releaseKeys.Clear();

        while (_next < _script.Events.Count && _script.Events[_next].Frame <= frame)
        {
            var e = _script.Events[_next++];
            if (_store is not null) foreach (var (key, value) in e.Save) _store(key, value);
            if (e.Position is { } p) _pointer = p;
            switch (e.Do)
            {
                case ScriptAction.Press: _buttonHeld = true; break;
                case ScriptAction.Release: _buttonHeld = false; break;
                case ScriptAction.Click:
                    // Down on this frame, up on the next: a press and release in one frame would hide the press.
                    if (_buttonHeld) input.SetButton(0, false);
                    _buttonHeld = true;
                    _releaseButton = true;
                    break;
                case ScriptAction.Key:
                    input.SetKey(e.Key, true);
                    _releaseKeys.Add(e.Key);
                    break;
            }
            if (e.Screenshot is { } s) shots.Add(s);
        }

        if (OwnsPointer(frame) || _buttonHeld)
        {
            input.MousePosition = new Vector2(_pointer.X, screenHeight - _pointer.Y);
            input.SetButton(0, _buttonHeld);
        }
        return shots;
    }
}
