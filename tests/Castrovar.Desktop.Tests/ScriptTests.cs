/*
 * Checks how an input script is read, refused and played back. InputScript turns JSON text or a
 * file into events sorted by frame, and ScriptPlayer feeds them to the engine's input one frame at
 * a time. The playback tests share the global World, so each calls World.Reset first, then Apply
 * for a frame, then reads the input state, and only then calls Step to move on. The second class
 * loads the run scripts kept in the repository and checks where their screenshots go.
 */
using System.Numerics;
using Castrovar.Engine;

namespace Castrovar.Desktop.Tests;

public class ScriptTests
{
    [Fact]
    public void Events_are_read_in_frame_order_keeping_the_written_order_within_a_frame()
    {
        // The text also holds a comment line and a comma after the last event, so the parser has
        // to accept both. The release of frame 20 is written first and must still come before the
        // screenshot of the same frame, which needs a stable sort.
        var s = InputScript.Parse("""
            // a drag with a key tap and a picture
            {"events": [
              {"frame": 20, "do": "release"},
              {"frame": 10, "do": "press", "x": 100, "y": 50},
              {"frame": 10, "do": "key", "key": "Alpha2"},
              {"frame": 15, "do": "move", "x": 300.5, "y": 60},
              {"frame": 20, "screenshot": "a.png"},
            ]}
            """);
        Assert.Equal(new[] { 10, 10, 15, 20, 20 }, s.Events.Select(e => e.Frame));
        // An event with only a screenshot has no "do" and reads as ScriptAction.None.
        Assert.Equal(new[] { ScriptAction.Press, ScriptAction.Key, ScriptAction.Move, ScriptAction.Release, ScriptAction.None }, s.Events.Select(e => e.Do));
        Assert.Equal(new Vector2(100, 50), s.Events[0].Position);
        Assert.Null(s.Events[1].Position);
        Assert.Equal(KeyCode.Alpha2, s.Events[1].Key);
        Assert.Equal(new Vector2(300.5f, 60), s.Events[2].Position);
        Assert.Equal("a.png", s.Events[4].Screenshot);
        Assert.Equal(20, s.LastFrame);
    }

    /// <summary>
    /// Each case pairs a faulty script with a piece of the message it must give. The root may be a
    /// bare list of events or an object with "events" and "save", so both shapes appear. Event
    /// numbers in messages count from 1: the fault in the second entry is reported as "event 2".
    /// </summary>
    [Theory]
    [InlineData("[{\"frame\": 1}]", "nothing to do")]
    [InlineData("{\"frame\": 1}", "list of events")]
    [InlineData("[{\"frame\": 0, \"do\": \"release\"}]", "\"frame\"")]
    [InlineData("[{\"frame\": 2.5, \"do\": \"release\"}]", "\"frame\"")]
    [InlineData("[{\"do\": \"release\"}]", "\"frame\"")]
    [InlineData("[{\"frame\": 3, \"do\": \"jump\"}]", "jump")]
    [InlineData("[{\"frame\": 3, \"do\": \"move\"}]", "needs \"x\" and \"y\"")]
    [InlineData("[{\"frame\": 3, \"do\": \"click\", \"x\": 4}]", "both")]
    [InlineData("[{\"frame\": 3, \"do\": \"key\"}]", "\"key\" needs")]
    [InlineData("[{\"frame\": 3, \"do\": \"key\", \"key\": \"Alpha11\"}]", "Alpha11")]
    [InlineData("[{\"frame\": 3, \"do\": \"key\", \"key\": \"7\"}]", "unknown key")]
    [InlineData("[{\"frame\": 3, \"screenshot\": \"\"}]", "file name")]
    [InlineData("[{\"frame\": 1, \"do\": \"release\"}, {\"frame\": 3, \"do\": \"click\", \"x\": \"4\", \"y\": 5}]", "event 2")]
    [InlineData("[{\"frame\": 3", "JSON")]
    [InlineData("{\"save\": [1], \"events\": []}", "\"save\" must be")]
    [InlineData("[{\"frame\": 3, \"save\": {\"Gold\": true}}]", "\"Gold\"")]
    [InlineData("[{\"frame\": 3, \"do\": 5}]", "\"do\" must be a text")]
    [InlineData("[{\"frame\": 3, \"do\": null}]", "\"do\" must be a text")]
    [InlineData("[{\"frame\": 3, \"do\": \"move\", \"x\": 1e40, \"y\": 5}]", "must be numbers")]
    // the game stores whole numbers of 32 bits: anything else would be stored as a value it never reads
    [InlineData("{\"save\": {\"StarFree\": 1e40}, \"events\": []}", "\"StarFree\" must be a whole number from -2147483648 to 2147483647, not 1e40")]
    [InlineData("{\"save\": {\"StarFree\": 9223372036854775807}, \"events\": []}", "not 9223372036854775807")]
    [InlineData("{\"save\": {\"Speed\": 1.5}, \"events\": []}", "\"Speed\" must be a whole number")]
    [InlineData("[{\"frame\": 3, \"save\": {\"Gold\": 2.0}}]", "\"Gold\" must be a whole number")]
    [InlineData("{\"save\": {\"StarFree\": 1, \"StarFree\": 2}, \"events\": []}", "JSON")] // which one was meant?
    public void A_wrong_script_is_refused_with_the_fault_named(string json, string expected)
    {
        // The second argument names the script's source, and the message must repeat it so that a
        // user knows which file to mend.
        var ex = Assert.Throws<FormatException>(() => InputScript.Parse(json, "run.json"));
        Assert.Contains("run.json", ex.Message);
        Assert.Contains(expected, ex.Message);
    }

    [Fact]
    public void A_drag_feeds_press_move_and_release_in_engine_coordinates()
    {
        World.Reset();
        var input = World.Current.Input;
        var player = new ScriptPlayer(InputScript.Parse("""
            [{"frame": 2, "do": "press", "x": 100, "y": 20},
             {"frame": 3, "do": "move", "x": 200, "y": 120},
             {"frame": 5, "do": "release", "x": 250, "y": 700}]
            """));
        var seen = new List<(bool Down, bool Held, bool Up, Vector2 Pos)>();
        for (int frame = 1; frame <= 5; frame++)
        {
            // The script measures y from the top of the window and the engine from the bottom, so
            // Apply needs the window height: y 20 in a height of 720 becomes 700, and y 700
            // becomes 20. The returned list holds the screenshots due on this frame, none here.
            Assert.Empty(player.Apply(frame, input, 720));
            seen.Add((Input.GetMouseButtonDown(0), Input.GetMouseButton(0), Input.GetMouseButtonUp(0), input.MousePosition));
            // Step comes after the flags are read, because a button's Down shows on one frame
            // only: true on frame 2, false on frame 3 while Held stays true.
            World.Current.Step(1f / 60);
        }
        // The position is left out here, as no event has placed the pointer by frame 1.
        Assert.Equal((false, false, false), (seen[0].Down, seen[0].Held, seen[0].Up));
        Assert.Equal((true, true, false, new Vector2(100, 700)), seen[1]);
        Assert.Equal((false, true, false, new Vector2(200, 600)), seen[2]);
        // Frame 4 has no event: the button stays held and the pointer stays where frame 3 put it.
        Assert.Equal((false, true, false, new Vector2(200, 600)), seen[3]);
        Assert.Equal((false, false, true, new Vector2(250, 20)), seen[4]);
        // The script holds the pointer up to and including the frame of its last pointer event,
        // then lets go.
        Assert.True(player.OwnsPointer(5));
        Assert.False(player.OwnsPointer(6));
    }

    [Fact]
    public void A_click_and_a_key_tap_span_two_frames_and_screenshots_come_on_their_frame()
    {
        World.Reset();
        var input = World.Current.Input;
        var player = new ScriptPlayer(InputScript.Parse("""
            [{"frame": 1, "do": "click", "x": 10, "y": 10}, {"frame": 1, "do": "key", "key": "Escape"},
             {"frame": 2, "screenshot": "one.png"}, {"frame": 2, "screenshot": "two.png"}]
            """));
        // A click is one event but takes two frames: pressed on its own frame, released on the
        // next. A key tap does the same.
        Assert.Empty(player.Apply(1, input, 100));
        Assert.True(Input.GetMouseButtonDown(0) && Input.GetMouseButton(0) && !Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyDown(KeyCode.Escape) && Input.GetKey(KeyCode.Escape));
        Assert.Equal(new Vector2(10, 90), input.MousePosition);
        World.Current.Step(1f / 60);

        // Frame 2 has no pointer or key event of its own, so the release seen below is the second
        // half of frame 1's click. Both screenshots come back in written order.
        Assert.Equal(new[] { "one.png", "two.png" }, player.Apply(2, input, 100));
        Assert.True(Input.GetMouseButtonUp(0) && !Input.GetMouseButton(0));
        Assert.False(Input.GetKey(KeyCode.Escape) || Input.GetKeyDown(KeyCode.Escape));
        // Ownership lasts through the release frame, one later than the click's own frame.
        Assert.True(player.OwnsPointer(2));
        Assert.False(player.OwnsPointer(3));
    }

    [Fact]
    public void Stored_values_are_written_before_the_first_frame_and_on_their_event_frame()
    {
        World.Reset();
        var written = new List<(string, object)>();
        // The callback takes the place of the real store. Whole numbers must arrive as int and
        // texts as string, since the comparison is on boxed values; StarFree sits on the lowest
        // int that is accepted.
        var player = new ScriptPlayer(InputScript.Parse("""
            {"save": {"UnlockArcherscastelUpgrade": 1, "StarFree": -2147483648, "SUSlot4": "Priest"},
             "events": [{"frame": 3, "save": {"SUSlot5": "Lancer"}}]}
            """), (k, v) => written.Add((k, v)));
        // The script's top-level "save" goes out through WriteSave alone, while an event's "save"
        // waits for Apply on its frame. Clearing the list between them shows that Apply does not
        // write the first set again.
        player.WriteSave();
        Assert.Equal(new (string, object)[] { ("UnlockArcherscastelUpgrade", 1), ("StarFree", int.MinValue), ("SUSlot4", "Priest") }, written);
        written.Clear();
        player.Apply(1, World.Current.Input, 720);
        player.Apply(2, World.Current.Input, 720);
        Assert.Empty(written);
        player.Apply(3, World.Current.Input, 720);
        Assert.Equal(new (string, object)[] { ("SUSlot5", "Lancer") }, written);
    }

    /// <summary>
    /// Reading these the plain way could hang or fill memory: opening a pipe waits for a writer,
    /// and /dev/zero has no end. LoadFile must therefore refuse them before it reads the content.
    /// </summary>
    [Theory]
    [InlineData("a pipe")]
    [InlineData("a link to /dev/zero")]
    [InlineData("a folder")]
    [InlineData("larger than a script may be")]
    public void A_script_that_is_not_a_file_to_read_is_refused_at_once(string kind)
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-script-");
        try
        {
            var path = Path.Combine(dir.FullName, "run.json");
            switch (kind)
            {
                // 0x180 is octal 0600, read and write for the owner; C# has no octal literals.
                // mkfifo returns 0 on success.
                case "a pipe": Assert.Equal(0, mkfifo(path, 0x180)); break;
                case "a link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
                case "a folder": Directory.CreateDirectory(path); break;
                default:
                    // SetLength gives the file its size without writing content, one byte over the
                    // limit.
                    using (var f = File.Create(path)) f.SetLength(InputScript.MaxBytes + 1);
                    break;
            }
            var ex = Assert.Throws<FormatException>(() => InputScript.LoadFile(path));
            Assert.Contains("could not be read", ex.Message);
            Assert.Contains(path, ex.Message);
        }
        finally { dir.Delete(true); }
    }

    [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
    private static extern int mkfifo(string path, uint mode);
}

/// <summary>
/// Loads each JSON script in scripts/runs through InputScript.LoadFile, so a run that no longer
/// parses fails here under its own file name.
/// </summary>
public class ShippedRunScriptTests
{
    private static string RunsFolder()
    {
        // Climbs from the test's output folder until a folder holds Castrovar.sln. Past the root,
        // Parent is null and the next line throws instead of building a wrong path.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Castrovar.sln"))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new DirectoryNotFoundException("Castrovar.sln"), "scripts", "runs");
    }

    /// <summary>
    /// Passes only file names, so test names do not depend on where the repository lies, and sorts
    /// them ordinally for the same order on every machine.
    /// </summary>
    public static IEnumerable<object[]> Scripts() =>
        Directory.GetFiles(RunsFolder(), "*.json").OrderBy(f => f, StringComparer.Ordinal).Select(f => new object[] { Path.GetFileName(f) });

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Every_shipped_run_reads_and_writes_its_pictures_under_out_runs(string file)
    {
        var script = InputScript.LoadFile(Path.Combine(RunsFolder(), file));
        Assert.NotEmpty(script.Events);
        // OfType drops the null of events that take no screenshot.
        foreach (var shot in script.Events.Select(e => e.Screenshot).OfType<string>())
        {
            Assert.False(Path.IsPathRooted(shot), $"{file} writes {shot} outside the repository");
            Assert.StartsWith("out/runs/", shot.Replace('\\', '/'));
        }
    }
}
