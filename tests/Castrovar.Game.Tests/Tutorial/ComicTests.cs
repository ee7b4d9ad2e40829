/*
 * Plays a comic built in code and checks how its controller, video player and caption box move
 * together. Build makes a clip of named pictures, a screen object with one child for each picture,
 * and a root carrying the three components. The tests then let time pass with Wait and ask for
 * moves, either through NextFrame or through key presses. A move takes effect only when the player
 * is paused at a chapter end or at the end of the clip; one asked for earlier is kept and retried.
 * Leaving for the home castle is recognised by a message in the log.
 */
using Castrovar.Game;
using Castrovar.Game.Tests.Battle;

namespace Castrovar.Game.Tests.Tutorials;

public class ComicTests
{
    private sealed class Comic
    {
        public ComicController Controller = null!;
        public ComicVideoPlayer Player = null!;
        public DialogueTextBox Box = null!;
        public Text Caption = null!;
        public int HomeLoads;
    }

    /// <summary>A comic of <paramref name="frames"/> pictures of 2 s each, with chapter ends just before each change.</summary>
    private static Comic Build(int frames = 12, int chapters = 11, int maxFrames = 12)
    {
        HubFixture.Reset();
        DialogueTextBox.Lookup = _ => string.Join("\n", Enumerable.Range(1, 12).Select(i => "line " + i));
        var c = new Comic();
        new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var screen = new GameObject("Screen");
        screen.AddComponent<RectTransform>();
        var clip = new VideoClip();
        for (int i = 1; i <= frames; i++)
        {
            new GameObject("Frame" + i).transform.SetParent(screen.transform, false);
            clip.frames.Add(new VideoFrame { picture = "Frame" + i, seconds = 2f });
        }
        var root = new GameObject("Comic");
        // The root stays inactive until the components hold their references to each other; it is
        // switched on as the last step.
        root.SetActive(false);
        c.Player = root.AddComponent<ComicVideoPlayer>();
        c.Player.comic = clip;
        c.Player.screen = screen;
        // Each end lies 0.1 s before its picture changes: chapter 1 ends at 1.9 s, chapter 2 at
        // 3.9 s, chapter 11 at 21.9 s.
        c.Player.ChapterSeconds = Enumerable.Range(1, chapters).Select(i => i * 2.0 - 0.1).ToArray();
        c.Box = root.AddComponent<DialogueTextBox>();
        c.Box.key = "ComicText";
        c.Box.talkOnStart = true;
        c.Box.listenKeys = false;
        c.Box.textUIObj = new GameObject("Caption");
        c.Caption = c.Box.textUIObj.AddComponent<Text>();
        c.Controller = root.AddComponent<ComicController>();
        c.Controller.text = c.Box;
        c.Controller.player = c.Player;
        c.Controller.maxFrames = maxFrames;
        root.SetActive(true);
        return c;
    }

    private static void Wait(float s) => HubFixture.Seconds(s);

    /// <summary>
    /// Advances only a line that is still being typed, so a finished caption is left as it is.
    /// </summary>
    private static void Finish(Comic c) { if (c.Box.IsTyping) c.Box.Advance(); }

    [Fact]
    public void A_move_while_the_chapter_plays_waits_for_its_end_then_shows_the_next_line()
    {
        var c = Build();
        Wait(0.1f);
        Finish(c);
        Assert.Equal("LINE 1", c.Caption.text);
        Assert.Equal(Vector3.Zero, c.Caption.transform.localPosition);
        c.Controller.NextFrame();                                 // the first chapter still plays
        // This is 1.1 s into the clip, short of the chapter end at 1.9 s, so the move is still
        // waiting.
        Wait(1f);
        Assert.Equal(1, c.Controller.actualFrame);
        Assert.Equal("LINE 1", c.Caption.text);
        Wait(1f);                                                 // the chapter ends at 1.9 s; the retry moves on
        Assert.Equal(2, c.Controller.actualFrame);
        Finish(c);
        Assert.Equal("LINE 2", c.Caption.text);
        Assert.Equal(ComicController.CaptionPlace, c.Caption.transform.localPosition);
        Assert.True(c.Player.videoPlayer!.isPlaying);
        Assert.True(c.Player.screen!.transform.Find("Frame2")!.gameObject.activeSelf);
        Assert.False(c.Player.screen.transform.Find("Frame1")!.gameObject.activeSelf);
    }

    [Fact]
    public void The_twelfth_move_ends_the_comic_four_seconds_later()
    {
        var c = Build();
        var menu = new GameObject("Menu_Manager").AddComponent<Menu_Manager>();
        int loads = 0;
        Log.AddSink((_, m) => { if (m.Contains("SelectGame Infinte 1")) loads++; });
        // Eleven rounds lead from frame 1 to frame 12. Each wait of 2.1 s outlasts a 2 s picture,
        // so the chapter has ended when the move is asked for.
        for (int k = 1; k < 12; k++)
        {
            Wait(2.1f);
            c.Controller.NextFrame();
        }
        Wait(0.2f);
        Assert.Equal(12, c.Controller.actualFrame);
        c.Controller.NextFrame();                                 // the move on frame 12
        c.Controller.NextFrame();                                 // a second press schedules nothing more
        Wait(3.8f);
        Assert.Equal(0, loads);
        Wait(0.4f);
        Assert.Equal(1, loads);
        _ = menu;
    }

    [Fact]
    public void A_short_chapter_list_still_ends_because_the_clip_end_counts_as_paused()
    {
        // Four pictures of 2 s make an 8 s clip whose only chapter end is at 1.9 s.
        var c = Build(frames: 4, chapters: 1, maxFrames: 5);
        Wait(2f);
        c.Controller.NextFrame();                                 // chapter 1 ended: frame 2, the clip plays to its end
        Assert.Equal(2, c.Controller.actualFrame);
        c.Controller.NextFrame();                                 // no chapter end left: waits for the clip's end
        // About 6.1 s of the clip are left after the chapter end, so 7 s reach its end and release
        // the waiting move.
        Wait(7f);
        Assert.Equal(3, c.Controller.actualFrame);
        Assert.True(c.Player.IsPaused);
        c.Controller.NextFrame();
        c.Controller.NextFrame();
        Assert.Equal(5, c.Controller.actualFrame);
        Assert.Equal(0.1f, c.Player.videoPlayer!.playbackSpeed, 3);  // the end hook slowed it once
    }

    [Fact]
    public void Space_finishes_the_caption_then_moves_on_and_Escape_leaves_for_the_home_castle()
    {
        var c = Build();
        new GameObject("Menu_Manager").AddComponent<Menu_Manager>();
        int loads = 0;
        Log.AddSink((_, m) => { if (m.Contains("SelectGame Infinte 1")) loads++; });
        var input = World.Current.Input;
        // One press is a sixtieth of a second down and the same time up, so the next press counts
        // as a new one.
        void Press(KeyCode k) { input.SetKey(k, true); Wait(1f / 60f); input.SetKey(k, false); Wait(1f / 60f); }
        Wait(0.05f);
        Press(KeyCode.Space);
        Assert.Equal("LINE 1", c.Caption.text);
        Assert.Equal(1, c.Controller.actualFrame);
        // The first chapter has to be over, or the next key would only leave a move waiting.
        Wait(2f);
        Press(KeyCode.Return);
        Assert.Equal(2, c.Controller.actualFrame);
        Press(KeyCode.Escape);
        Press(KeyCode.Escape);
        Assert.Equal(1, loads);
    }
}
