namespace Castrovar.Engine;

/// <summary>
/// A dialogue box that types out lines <see cref="lineToStart"/> to <see cref="lineToBreak"/> (decimal text, counted
/// from 1) of a dialogue text, one line at a time, into the label of <see cref="textUIObj"/>. The dialogue is the text
/// table's value for <see cref="key"/> (through <see cref="Lookup"/>), upper-cased, split into lines.
/// <see cref="Advance"/> (a click on the box, or Space and Enter while <see cref="listenKeys"/> is set) first shows the
/// whole line being typed, then moves to the next line; after the last line the talk ends and <see cref="onTalkEnded"/>
/// runs. Typing runs on real time, so a paused game still talks.
/// </summary>
public sealed class DialogueTextBox : Behaviour
{
    /// <summary>The text table the boxes read (the game installs its localisation table); none: the key itself is shown.</summary>
    public static Func<string, string?>? Lookup { get; set; }

    public string key = "";
    public string lineToStart = "1";
    public string lineToBreak = "1";
    public GameObject? textUIObj;
    public float charactersPerSecond = 45f;
    public bool upperCase = true;
    /// <summary>Space and Enter advance the talk while it runs.</summary>
    public bool listenKeys = true;
    /// <summary>Start a talk over the chosen lines when the box starts.</summary>
    public bool talkOnStart;
    /// <summary>Called once when a talk has shown its last line and is advanced past it (or is skipped).</summary>
    public UIEvent onTalkEnded = new();

    // ---- run-time state ----
    [NonSerialized] private List<string> _lines = new();
    [NonSerialized] private int _line;
    [NonSerialized] private float _typed;
    [NonSerialized] private bool _talking;
    [NonSerialized] private int _startedFrame = -1;

    /// <summary>A talk is running (typing or waiting for the player).</summary>
    public bool IsTalking => _talking;

    /// <summary>The current line is still being typed.</summary>
    public bool IsTyping => _talking && _line < _lines.Count && (int)_typed < _lines[_line].Length;

    /// <summary>Which line of the talk is shown, from 0.</summary>
    public int CurrentLine => _line;

    /// <summary>The lines of the dialogue text for the box's key, as shown (upper-cased when asked).</summary>
    public IReadOnlyList<string> DialogueLines()
    {
        var text = Lookup?.Invoke(key) ?? key;
        if (upperCase) text = text.ToUpperInvariant();
        return text.Replace("\r\n", "\n").Split('\n');
    }

    /// <summary>Starts a talk over the chosen lines, typing the first one. A range that selects nothing ends at the first advance.</summary>
    public void NewTalk()
    {
        var all = DialogueLines();
        int from = ParseLine(lineToStart, 1), to = ParseLine(lineToBreak, from);
        _lines = new List<string>();
        for (int i = Math.Max(1, from); i <= Math.Min(to, all.Count); i++) _lines.Add(all[i - 1]);
        if (_lines.Count == 0) _lines.Add("");
        _line = 0;
        _typed = 0;
        _talking = true;
        _startedFrame = Time.frameCount;
        Show();
    }

    /// <summary>The player moves on: finish typing the line, else the next line, else end the talk.</summary>
    public void Advance()
    {
        if (!_talking || Time.frameCount == _startedFrame) return; // the press that started the talk does not also skip its first line
        if (IsTyping) _typed = _lines[_line].Length;
        else if (_line + 1 < _lines.Count) { _line++; _typed = 0; }
        else { EndTalk(); return; }
        Show();
    }

    /// <summary>Ends the talk at once, as its last advance does.</summary>
    public void Skip()
    {
        if (!_talking) return;
        if (_lines.Count > 0) { _line = _lines.Count - 1; _typed = _lines[_line].Length; Show(); }
        EndTalk();
    }

    private void EndTalk()
    {
        _talking = false;
        onTalkEnded.Invoke();
    }

    protected internal override void Start()
    {
        if (talkOnStart) NewTalk();
    }

    protected internal override void Update()
    {
        if (!_talking) return;
        if (listenKeys && (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.Return))) { Advance(); if (!_talking) return; }
        if (IsTyping)
        {
            _typed = Math.Min(_lines[_line].Length, _typed + Time.unscaledDeltaTime * Math.Max(1f, charactersPerSecond));
            Show();
        }
    }

    private void Show()
    {
        var label = textUIObj != null ? textUIObj.GetComponent<Text>() : GetComponent<Text>();
        if (label == null || _line >= _lines.Count) return;
        var l = _lines[_line];
        label.text = l.Substring(0, Math.Min(l.Length, (int)_typed));
    }

    private static int ParseLine(string? text, int fallback) =>
        int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : fallback;
}
