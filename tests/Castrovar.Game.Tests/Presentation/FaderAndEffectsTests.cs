/*
 * Checks the timed visual helpers: panel fades, the pulsing glow, self-hiding signs, level tints
 * and text wrapping. Each test starts from a fresh world, and the timed ones advance it in small
 * frames, reading the state shortly before and after the moment something should change. The time
 * scale matters throughout the fader tests: fades must go on while game time stands still, and a
 * pausing panel stops and restarts that time itself. The tint and wrap tests call their methods
 * directly and need no frames.
 */
namespace Castrovar.Game.Tests.Presentation;

public class FaderAndEffectsTests
{
    /// <summary>
    /// A hundredth of a second, so the short spans used below come to whole frames.
    /// </summary>
    private const float Frame = 0.01f;

    /// <summary>
    /// Makes a panel with a sprite and no CanvasGroup, so the fade shows in the sprite's colour.
    /// Alpha is set after the sprite exists and gives the fade its starting point.
    /// </summary>
    private static (UIFader Fader, SpriteRenderer Look) Panel(float startAlpha)
    {
        var go = new GameObject("Panel", typeof(SpriteRenderer));
        var f = go.AddComponent<UIFader>();
        f.Alpha = startAlpha;
        return (f, go.GetComponent<SpriteRenderer>()!);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)] // a panel over a paused game still fades
    public void AFadeInRunsOnRealTime(float timeScale)
    {
        var w = Fresh.World();
        var (f, look) = Panel(0f);
        Time.timeScale = timeScale;
        f.FadeIn();
        w.RunSeconds(0.25f, Frame);
        // A full fade takes about half a second, so a quarter of a second gives about 0.5. One
        // frame is worth 0.01 / 0.5 = 0.02 of alpha, which the range allows on either side.
        Assert.InRange(f.Alpha, 0.48f, 0.52f);
        Assert.InRange(look.color.a, 0.48f, 0.52f);
        w.RunSeconds(0.26f, Frame);
        Assert.Equal(1f, f.Alpha);
        Assert.True(f.OnFadeIn);
        // The fade must leave the time scale as it found it: only a panel with PauseGame set may
        // change it.
        Assert.Equal(timeScale, Time.timeScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AFadeOutHidesOrDestroysTheObject(bool destroy)
    {
        var w = Fresh.World();
        var (f, _) = Panel(1f);
        f.FadeOut(destroy);
        w.RunSeconds(0.3f, Frame);
        Assert.True(f.gameObject.activeSelf);
        w.RunSeconds(0.25f, Frame);
        // With destroy set the object is gone and also reads as inactive; without it the object is
        // just hidden and can be shown again.
        Assert.Equal(destroy, f.gameObject.IsDestroyed);
        Assert.False(f.gameObject.activeSelf);
        Assert.Equal(0f, f.Alpha);
    }

    /// <summary>
    /// A hidden object gets no frames in which to fade, so the request has to take effect by the
    /// next step. The log is captured before the call so that any message it causes is caught.
    /// </summary>
    [Fact]
    public void FadingOutAHiddenPanelEndsAtOnceWithoutComplaint()
    {
        var w = Fresh.World();
        var (f, _) = Panel(1f);
        f.gameObject.SetActive(false);
        using var log = Log.Capture();
        f.FadeOut(true);
        w.Step(Frame);
        Assert.True(f.gameObject.IsDestroyed);
        Assert.Empty(log.Lines);
    }

    [Fact]
    public void APausingPanelStopsGameTimeWhileShownAndStartsItOnFadeOut()
    {
        var w = Fresh.World();
        var (f, _) = Panel(0f);
        f.PauseGame = true;
        f.gameObject.SetActive(false);
        // FadeIn has to activate the hidden object itself, at once, since no frame has run yet
        // when this is checked.
        f.FadeIn();
        Assert.True(f.gameObject.activeSelf);
        w.RunSeconds(0.4f, Frame);
        // Game time still runs at 0.4 seconds, while the panel is fading in; it stops only once
        // the fade of about half a second is complete.
        Assert.Equal(1f, Time.timeScale);
        w.RunSeconds(0.2f, Frame);
        Assert.Equal(0f, Time.timeScale);
        double gameTime = w.Time;
        // RunSeconds goes on stepping frames while the scale is 0, yet the world's game time must
        // not advance.
        w.RunSeconds(1f, Frame);
        Assert.Equal(gameTime, w.Time);
        f.FadeOut(false);
        Assert.Equal(1f, Time.timeScale); // on the fade-out's first step
        w.RunSeconds(0.6f, Frame);
        Assert.False(f.gameObject.activeSelf);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void AUiPanelFadesItsCanvasGroup()
    {
        var w = Fresh.World();
        var go = new GameObject("Panel", typeof(CanvasGroup), typeof(Image));
        var group = go.GetComponent<CanvasGroup>()!;
        group.alpha = 0f;
        var f = go.AddComponent<UIFader>();
        // Checked before any step: the fader finds the group as it is added, so the CanvasGroup
        // must already be on the object.
        Assert.Same(group, f.uiElement);
        Time.timeScale = 0f;
        f.FadeIn();
        w.RunSeconds(0.25f, Frame);
        Assert.InRange(group.alpha, 0.48f, 0.52f);
        Assert.Equal(1f, go.GetComponent<Image>()!.color.a); // the group carries the fade, not the image
        w.RunSeconds(0.3f, Frame);
        Assert.Equal(1f, group.alpha);
    }

    [Fact]
    public void ResetMakesThePanelInvisibleWithoutHidingIt()
    {
        var w = Fresh.World();
        var (f, look) = Panel(1f);
        f.FadeIn();
        // Called in the middle of a fade-in, it drops the OnFadeIn flag and sets alpha to 0
        // without waiting for a frame.
        f.ResetComponent();
        Assert.False(f.OnFadeIn);
        Assert.Equal(0f, look.color.a);
        Assert.True(f.gameObject.activeSelf);
    }

    [Fact]
    public void TheConditionalGlowStartsOncePerDevice()
    {
        var w = Fresh.World();
        var go = new GameObject("glow", typeof(SpriteRenderer));
        go.GetComponent<SpriteRenderer>()!.color = Color.white.WithAlpha(0f);
        var glow = go.AddComponent<Blur_Effect>();
        // Must be switched off before the first step, or the glow would start without its
        // condition.
        glow.AutoPlay = false;
        w.RunSeconds(1f, Frame);
        Assert.Equal(0f, go.GetComponent<SpriteRenderer>()!.color.a);
        // The condition is looked at repeatedly, so setting the value while the world runs is
        // enough. Once it holds, the glow starts, stores BankEnable and stops checking.
        SaveManager.SetInt("City1-1upgrade", 1);
        w.RunSeconds(1f, Frame);
        Assert.Equal(1, SaveManager.GetInt("BankEnable"));
        Assert.True(go.GetComponent<SpriteRenderer>()!.color.a > 0f);
        Assert.False(glow.IsInvoking(nameof(Blur_Effect.CheckConditions)));

        // Another start on the same device: the flag is set, so no glow.
        w = Fresh.World(clearStore: false);
        var again = new GameObject("glow", typeof(SpriteRenderer));
        again.GetComponent<SpriteRenderer>()!.color = Color.white.WithAlpha(0f);
        // The store was kept, so City1-1upgrade is still 1 and the condition still holds;
        // BankEnable alone keeps this second glow dark.
        again.AddComponent<Blur_Effect>().AutoPlay = false;
        w.RunSeconds(1f, Frame);
        Assert.Equal(0f, again.GetComponent<SpriteRenderer>()!.color.a);
    }

    [Fact]
    public void TheGlowPulsesUpAndDownInTenthSteps()
    {
        var w = Fresh.World();
        var go = new GameObject("glow", typeof(SpriteRenderer));
        var sr = go.GetComponent<SpriteRenderer>()!;
        sr.color = Color.white.WithAlpha(0f);
        go.AddComponent<Blur_Effect>();
        // Alpha rises by about 1 a second, so after a second it is near 1; the upper bound of 1.11
        // leaves room for one tenth step beyond. Half a second later about five steps down have
        // brought it to around 0.5.
        w.RunSeconds(0.05f + 1.0f + 0.005f, Frame);
        Assert.InRange(sr.color.a, 0.99f, 1.11f);
        w.RunSeconds(0.5f, Frame);
        Assert.InRange(sr.color.a, 0.45f, 0.65f);
    }

    [Fact]
    public void DisactiveHidesItsObjectAboutASecondAfterItIsShown()
    {
        var w = Fresh.World();
        var go = new GameObject("sign", typeof(Disactive));
        w.RunSeconds(0.9f, Frame);
        Assert.True(go.activeSelf);
        w.RunSeconds(0.2f, Frame);
        Assert.False(go.activeSelf);
        // Showing the object again must start a new wait; the one that has already run out does
        // not count.
        go.SetActive(true);
        w.RunSeconds(0.9f, Frame);
        Assert.True(go.activeSelf);
        w.RunSeconds(0.7f, Frame);
        Assert.False(go.activeSelf);
    }

    [Fact]
    public void ChangeColorTintsByLevel()
    {
        Fresh.World();
        var go = new GameObject("archer", typeof(SpriteRenderer));
        var c = go.AddComponent<ChangeColor>();
        c.levelColor = new[] { Color.white, Color.red, Color.blue };
        // The level is a zero-based index into levelColor, so 2 picks the third colour, and the
        // array must be filled before the call.
        c.SetColorLevel(2);
        Assert.Equal(2, c.level);
        Assert.Equal(Color.blue, go.GetComponent<SpriteRenderer>()!.color);
    }

    /// <summary>
    /// A break replaces a space with a newline and adds no characters: at width 5 the spaces after
    /// "bb" and "dd" turn into line ends. Text without a usable space is left too wide rather than
    /// cut inside a word.
    /// </summary>
    [Theory]
    [InlineData("aaa bbb ccc", 6f, "aaa\nbbb ccc")]
    [InlineData("aa bb cc dd ee", 5f, "aa bb\ncc dd\nee")]
    [InlineData("abcdefghij", 4f, "abcdefghij")]          // no space: the word stays whole
    [InlineData("ab cdefghijkl", 4f, "ab\ncdefghijkl")]    // a later overflow with no new space changes nothing
    [InlineData("short", 40f, "short")]
    public void WrapBreaksAtTheLastSpaceBeforeTheWidth(string text, float width, string expected)
    {
        Fresh.World();
        var go = new GameObject("label", typeof(TextMesh));
        go.GetComponent<TextMesh>()!.text = text;
        go.AddComponent<TextMeshController>().Wrap(width);
        Assert.Equal(expected, go.GetComponent<TextMesh>()!.text);
    }

    [Fact]
    public void WrapReportsWhatItCannotDoAndLeavesTheText()
    {
        Fresh.World();
        var bare = new GameObject("bare").AddComponent<TextMeshController>();
        using var log = Log.Capture();
        bare.Wrap(5f);
        Assert.True(log.Contains("TextMesh component not found."));
        var go = new GameObject("label", typeof(TextMesh));
        go.GetComponent<TextMesh>()!.text = "go \u4e16 now please";
        // The number in the message is the character's code: hexadecimal 4e16 is 19990. The text
        // has spaces where a width of 3 could break it, so finding it unchanged shows that an
        // unknown character stops the whole wrap, not just part of it.
        go.AddComponent<TextMeshController>().Wrap(3f);
        Assert.True(log.Contains("Unrecognized character encountered (19990): \u4e16"));
        Assert.Equal("go \u4e16 now please", go.GetComponent<TextMesh>()!.text);
    }
}
