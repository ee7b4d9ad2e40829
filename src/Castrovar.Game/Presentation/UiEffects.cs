namespace Castrovar.Game;

/// <summary>A glow that pulses the alpha of its object's image between 0 and 1, at once or once its condition first holds.</summary>
public class Blur_Effect : Behaviour
{
    public bool AutoPlay = true;
    public int ConditionType;
    public string ConditionVar1 = "City1-1upgrade";
    public int ConditionVar2 = 1;
    public string KeyEnabled = "BankEnable";
    /// <summary>The glow is rising.</summary>
    public bool showhide;

    protected override void Start()
    {
        if (AutoPlay) InvokeRepeating(nameof(GlowEffect), 0.05f, 0.1f);
        else InvokeRepeating(nameof(CheckConditions), 0.05f, 0.5f);
    }

    public void CheckConditions()
    {
        if (ConditionType != 0) return;
        if (SaveManager.GetInt(ConditionVar1) > 0 && SaveManager.GetInt(KeyEnabled) == 0)
        {
            SaveManager.SetInt(KeyEnabled, 1);
            CancelInvoke(nameof(CheckConditions));
            InvokeRepeating(nameof(GlowEffect), 0.05f, 0.1f);
        }
    }

    public void GlowEffect()
    {
        float a = GlowAlpha;
        if (a <= 0f) showhide = true;
        else if (a >= 1f) showhide = false;
        GlowAlpha = showhide ? a + 0.1f : a - 0.1f;
    }

    public void ResetGlow() => GlowAlpha = 0f;

    // The alpha of the object's image (a world sprite when it has no UI image).
    private float GlowAlpha
    {
        get => GetComponent<Image>()?.color.a ?? GetComponent<SpriteRenderer>()?.color.a ?? 0f;
        set
        {
            var img = GetComponent<Image>();
            if (img != null) { img.color = img.color.WithAlpha(value); return; }
            var sr = GetComponent<SpriteRenderer>();
            if (sr != null) sr.color = sr.color.WithAlpha(value);
        }
    }
}

/// <summary>Tints its object's sprite with the colour of a level.</summary>
public class ChangeColor : Behaviour
{
    public int level;
    public Color[] levelColor = Array.Empty<Color>();

    public void SetColorLevel(int index)
    {
        level = index;
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.color = levelColor[index];
    }
}

/// <summary>Hides its object 1 to 1.5 s after anything shows it.</summary>
public class Disactive : Behaviour
{
    public bool wasclick;

    protected override void Start()
    {
        wasclick = true;
        TurnOff();
        InvokeRepeating(nameof(TurnOff), 0.5f, 0.5f);
    }

    public void TurnOff()
    {
        if (gameObject.activeInHierarchy && wasclick)
        {
            wasclick = false;
            Invoke(nameof(Off), 1f);
        }
    }

    public void Off()
    {
        wasclick = true;
        gameObject.SetActive(false);
    }
}

/// <summary>Inserts line breaks into its object's text so that no line runs much past a width.</summary>
public class TextMeshController : Behaviour
{
    public bool WrapOnStart;
    /// <summary>In character-advance units of the font.</summary>
    public float WrapWidth;

    protected override void Start()
    {
        if (WrapOnStart) Wrap(WrapWidth);
    }

    /// <summary>The advance of a character in the world-text font (Latin-1 and Latin Extended-A), or null when the font lacks it.</summary>
    internal static float? Advance(char c)
    {
        if (c == '\n') return 0f;
        if (c < 0x20 || (c >= 0x7F && c < 0xA0) || c > 0x17F) return null;
        return c switch
        {
            ' ' or 'i' or 'l' or 'j' or 'I' or '.' or ',' or ':' or ';' or '!' or '\'' or '|' => 0.5f,
            'm' or 'w' or 'M' or 'W' => 1.5f,
            _ => 1f,
        };
    }

    public void Wrap(float MaxWidth)
    {
        var mesh = GetComponent<TextMesh>();
        if (mesh == null)
        {
            Log.Error("TextMesh component not found.");
            return;
        }
        var text = mesh.text.ToCharArray();
        float sum = 0;
        int breakAt = -1; // the last space since the last break; none yet
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (Advance(c) is not float w)
            {
                Log.Error("Unrecognized character encountered (" + (int)c + "): " + c);
                return;
            }
            sum += w;
            if (c == '\n') { sum = 0; breakAt = -1; continue; }
            if (c == ' ') breakAt = i;
            if (sum >= MaxWidth)
            {
                // A line without a space stays whole rather than losing its first character.
                if (breakAt >= 0) { text[breakAt] = '\n'; breakAt = -1; }
                sum = 0;
            }
        }
        mesh.text = new string(text);
    }
}

/// <summary>A prototype that does nothing.</summary>
public class TestCompression : Behaviour
{
}
