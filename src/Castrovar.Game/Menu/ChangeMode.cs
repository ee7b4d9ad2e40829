namespace Castrovar.Game;

/// <summary>
/// A mode label and its switch: shows the name of the run's mode <see cref="number"/> (Easy, Normal, Casual,
/// Vertical); <see cref="Change"/> steps to the next, after the last back to the first. Nothing reads the mode.
/// </summary>
public class ChangeMode : Behaviour
{
    public static readonly string[] Names = { "Easy", "Normal", "Casual", "Vertical" };

    /// <summary>The mode of the run, 0 at its start.</summary>
    [NonSerialized] public static int number;

    public Text? _text;

    protected override void Start() => Show();

    /// <summary>The next mode (0 after 3), shown at once.</summary>
    public void Change()
    {
        number = number >= Names.Length - 1 ? 0 : number + 1;
        Show();
    }

    private void Show()
    {
        var label = _text ?? GetComponent<Text>();
        if (label is not null && number >= 0 && number < Names.Length) label.text = Names[number];
    }
}
