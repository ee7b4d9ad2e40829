namespace Castrovar.Engine.Tests.Core;

/// <summary>What the frames see of the presses and releases fed between them.</summary>
public class InputStateTests
{
    // Feeds before each frame ("P" press, "R" release, "-" nothing), frames split by "|"; what each frame sees:
    // "D" the press edge, "H" held, "U" the release edge, "-" nothing.
    [Theory]
    [InlineData("P|-|R|-", "DH|H|U|-")]
    [InlineData("PR|-|-", "DH|U|-")] // a tap shorter than a frame: pressed one frame, released the next
    [InlineData("PRPR|-|-|-|-", "DH|U|DH|U|-")] // two taps in one gap are two presses
    [InlineData("PRP|-|R|-", "DH|U|DH|U")]
    [InlineData("P|RP|-|-", "DH|U|DH|H")] // released and pressed again before a frame: the new press waits a frame
    [InlineData("R|PP|-", "-|DH|H")] // a release of nothing, a press fed twice
    public void Every_press_gets_its_own_frame(string feeds, string seen)
    {
        var button = new InputState();
        var key = new InputState();
        var frames = feeds.Split('|');
        var got = new List<string>();
        var gotKey = new List<string>();
        foreach (var frame in frames)
        {
            foreach (char c in frame)
                if (c is 'P' or 'R')
                {
                    button.SetButton(0, c == 'P');
                    key.SetKey(KeyCode.Space, c == 'P');
                }
            got.Add(Look(button.Down(0), button.Held(0), button.Up(0)));
            gotKey.Add(Look(key.KeyDown(KeyCode.Space), key.KeyHeld(KeyCode.Space), false));
            button.EndFrame();
            key.EndFrame();
        }
        Assert.Equal(seen, string.Join("|", got));
        Assert.Equal(string.Join("|", seen.Split('|').Select(f => f == "U" ? "-" : f)), string.Join("|", gotKey)); // keys alike (no release edge)
    }

    private static string Look(bool down, bool held, bool up)
    {
        var s = (down ? "D" : "") + (held ? "H" : "") + (up ? "U" : "");
        return s.Length == 0 ? "-" : s;
    }

    [Fact]
    public void A_consumed_key_press_is_gone_for_its_frame_and_the_next_press_counts()
    {
        var input = new InputState();
        input.SetKey(KeyCode.Escape, true);
        input.ConsumeKey(KeyCode.Escape);
        Assert.False(input.KeyDown(KeyCode.Escape));
        Assert.True(input.KeyHeld(KeyCode.Escape));
        input.EndFrame();
        input.SetKey(KeyCode.Escape, false);
        input.EndFrame();
        input.SetKey(KeyCode.Escape, true);
        Assert.True(input.KeyDown(KeyCode.Escape));
    }

    [Fact]
    public void A_change_fed_while_a_frame_runs_is_the_next_frames()
    {
        var input = new InputState();
        input.BeginFrame();
        input.SetButton(0, true); // a poll between the frame's updates and its painting
        input.SetButton(0, false);
        Assert.False(input.Down(0) || input.Held(0));
        input.EndFrame();
        Assert.True(input.Down(0) && input.Held(0));
        input.EndFrame();
        Assert.True(input.Up(0) && !input.Held(0));
    }
}
