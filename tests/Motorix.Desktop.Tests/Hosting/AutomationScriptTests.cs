/*
 * Tests the two sources of scripted input: AutomationScript, which turns text or a file into timed
 * actions, and Monkey, which makes the same kind of action from a seed. Parser tests compare whole
 * ScriptAction values or the line number and wording of a FormatException. Monkey tests check
 * repeatability, screen bounds and the mix of actions over long runs. Tests that need a file write
 * their own temporary one and delete it in a finally block.
 */
using Motorix.Desktop;

namespace Motorix.Desktop.Tests.Hosting;

public class AutomationScriptTests
{
    [Fact]
    public void Reads_taps_drags_and_keys_in_time_order()
    {
        // The drag at 2 stands before the tap at 1.5, so the result is right only if actions are
        // sorted by time. Upper-case words, a missing drag duration and trailing remarks are
        // covered in the same script.
        var actions = AutomationScript.Parse("""
            # warm-up
            at 2 drag 100 200 300 400 0.5
            at 1.5 tap 640 360   # the middle
            at 2 key Escape

            AT 3 KEY enter
            at 4 drag 0 0 10 10
            at 5 dump  out dir/tree.json  # a path with a space
            at 6 wait
            at 7 close
            at 8 type  83 74   # what follows the verb, spaces inside kept
            """);

        // Eleven lines less one remark and one blank leave nine actions.
        Assert.Equal(9, actions.Count);
        // Line is the place in the text, counting remarks and blanks, so the tap sorted to the
        // front still says 3.
        Assert.Equal(new ScriptAction(1.5, ScriptActionKind.Tap, 640, 360, Line: 3), actions[0]);
        Assert.Equal(new ScriptAction(2, ScriptActionKind.Drag, 100, 200, 300, 400, 0.5, Line: 2), actions[1]);
        Assert.Equal(KeyCode.Escape, actions[2].Key); // same time as the drag: file order
        Assert.Equal(KeyCode.Enter, actions[3].Key);
        Assert.Equal(AutomationScript.DefaultDragSeconds, actions[4].Duration);
        // Spaces around the file name and the remark are dropped, while the space inside the name
        // stays.
        Assert.Equal(new ScriptAction(5, ScriptActionKind.Dump, 0, 0, Line: 8, File: "out dir/tree.json"), actions[5]);
        Assert.Equal(ScriptActionKind.Wait, actions[6].Kind);
        Assert.Equal(ScriptActionKind.Close, actions[7].Kind);
        Assert.Equal(new ScriptAction(8, ScriptActionKind.Type, 0, 0, Line: 11, Text: "83 74"), actions[8]);
    }

    [Theory]
    [InlineData("at 1 key Ctrl+Q", KeyCode.Q, KeyModifiers.Ctrl)]
    [InlineData("at 1 key alt+f4", KeyCode.F4, KeyModifiers.Alt)]
    [InlineData("at 1 key Ctrl+Shift+A", KeyCode.A, KeyModifiers.Ctrl | KeyModifiers.Shift)]
    [InlineData("\uFEFFat 1 key Escape", KeyCode.Escape, KeyModifiers.None)] // a byte-order mark from an editor
    [InlineData("at 1 key Alpha7", KeyCode.Alpha7, KeyModifiers.None)]
    public void Key_lines_take_combinations_and_a_leading_byte_order_mark(string text, KeyCode key, KeyModifiers modifiers)
    {
        var action = Assert.Single(AutomationScript.Parse(text));
        Assert.Equal((key, modifiers), (action.Key, action.Modifiers));
    }

    [Fact]
    public void A_script_file_starting_with_a_byte_order_mark_loads()
    {
        var file = Path.GetTempFileName();
        // The mark is written as raw bytes, so this covers decoding in Load, where the case above
        // passes the character straight to Parse.
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. "at 1 tap 1280 720\n"u8.ToArray()]);
        try { Assert.Equal(new ScriptAction(1, ScriptActionKind.Tap, 1280, 720, Line: 1), Assert.Single(AutomationScript.Load(file))); }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData("tap 1 2", 1, "expected 'at")]
    [InlineData("at x tap 1 2", 1, "time")]
    [InlineData("at -1 tap 1 2", 1, "from 0 to 86400")]
    [InlineData("at 1e9 tap 1 1", 1, "from 0 to 86400")]
    [InlineData("at 1 drag 1 2 3 4 1e308", 1, "at most 60")]
    [InlineData("at 1 tap -5 -5", 1, "off the 1280x720 screen")]
    [InlineData("at 1 tap 99999 1", 1, "off the 1280x720 screen")]
    [InlineData("at 1 tap 1 721", 1, "off the 1280x720 screen")]
    [InlineData("at 1 key Hyper+Q", 1, "modifier 'Hyper'")]
    [InlineData("at 1 key Ctrl+", 1, "unknown key")]
    [InlineData("at 1 key Ctrl+Banana", 1, "unknown key")]
    [InlineData("at 1", 1, "ACTION")]
    [InlineData("at 1 tap 1", 1, "tap X Y")]
    [InlineData("at 1 tap 1 2 3", 1, "tap X Y")]
    [InlineData("at 1 tap one 2", 1, "coordinate")]
    [InlineData("at 1 drag 1 2 3", 1, "drag X1 Y1 X2 Y2")]
    [InlineData("at 1 drag 1 2 3 4 0", 1, "duration")]
    [InlineData("at 1 key Banana", 1, "Banana")]
    [InlineData("at 1 key 5", 1, "unknown key")]
    [InlineData("at 1 jump 1 2", 1, "jump")]
    [InlineData("at 1 dump", 1, "dump FILE")]
    [InlineData("at 1 dump   # no file", 1, "dump FILE")]
    [InlineData("at 1 type ", 1, "type TEXT")]
    [InlineData("at 1 wait 2", 1, "wait")]
    [InlineData("at 1 close now", 1, "close")]
    [InlineData("# fine\nat 1 tap 1 2\n\nat 2 tap 1", 4, "tap X Y")]
    public void Errors_name_the_line_and_the_problem(string text, int line, string mention)
    {
        var e = Assert.Throws<FormatException>(() => AutomationScript.Parse(text));
        Assert.StartsWith($"line {line}:", e.Message);
        Assert.Contains(mention, e.Message);
    }

    [Fact]
    public void Monkey_runs_are_reproducible_from_the_seed_and_stay_on_screen()
    {
        var a = Monkey.Generate(20, seed: 5).ToList();
        var b = Monkey.Generate(20, seed: 5).ToList();
        var c = Monkey.Generate(20, seed: 6).ToList();

        // Lists are compared action by action by value, so each field must repeat for the same
        // seed.
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Contains(a, x => x.Kind == ScriptActionKind.Drag);
        Assert.All(a, x => Assert.InRange(x.X1, 0, AutomationScript.ReferenceWidth));
        Assert.All(a, x => Assert.InRange(x.Y1, 0, AutomationScript.ReferenceHeight));
        // The last action may start a little after the 20 seconds asked for, but by less than one
        // second.
        Assert.True(a[^1].Time < 21);
    }

    [Fact]
    public void A_monkey_swipes_sideways_across_the_middle_several_times_the_same_way()
    {
        // A strip of cards 3 screens long is only seen whole when swipes add up past one screen.
        var actions = Monkey.Generate(600, seed: 7).ToList();
        // On a 1280x720 screen a swipe is a drag at least 30% of the width (384), drifting at most
        // 5% of the height (36), starting between 30% and 85% of the way down (216 to 612) and
        // lasting no more than 0.4 seconds.
        static bool IsSwipe(ScriptAction a) => a.Kind == ScriptActionKind.Drag && Math.Abs(a.X2 - a.X1) >= 384
            && Math.Abs(a.Y2 - a.Y1) <= 36 && a.Y1 is >= 216 and <= 612 && a.Duration <= 0.4;

        Assert.InRange(actions.Count(IsSwipe) / (double)actions.Count, 0.1, 0.35);
        float run = 0, longest = 0;
        foreach (var a in actions)
        {
            float dx = IsSwipe(a) ? a.X2 - a.X1 : 0;
            // Adds up neighbouring swipes that go the same way. Swipes of +400 and +500 make 900,
            // a following -400 starts again at -400, and any other action sets the run back to 0.
            run = dx == 0 ? 0 : MathF.Sign(dx) == MathF.Sign(run) ? run + dx : dx;
            longest = Math.Max(longest, Math.Abs(run));
        }
        Assert.True(longest > 1280, $"the longest run of swipes one way covers {longest} px");
    }

    [Fact]
    public void A_mashing_monkey_adds_keys_and_close_clicks_and_the_plain_one_never_does()
    {
        var mashing = Monkey.Generate(600, seed: 7, mash: true).ToList();
        var plain = Monkey.Generate(600, seed: 7).ToList();

        Assert.Contains(mashing, x => x.Kind == ScriptActionKind.Key && x.Key == KeyCode.Escape);
        Assert.Contains(mashing, x => x.Kind == ScriptActionKind.Key && x.Key is >= KeyCode.A and <= KeyCode.Z);
        Assert.Contains(mashing, x => x.Kind == ScriptActionKind.Close);
        // Keys and close clicks together must stay a minority, between 5% and 15% of all actions.
        Assert.InRange(mashing.Count(x => x.Kind != ScriptActionKind.Tap && x.Kind != ScriptActionKind.Drag) / (double)mashing.Count, 0.05, 0.15);
        Assert.DoesNotContain(plain, x => x.Kind is ScriptActionKind.Key or ScriptActionKind.Close);
        Assert.Equal(mashing, Monkey.Generate(600, seed: 7, mash: true).ToList());
    }

    [Fact]
    public void A_monkey_run_of_any_length_is_made_as_it_is_read()
    {
        // A run of 10^12 seconds would need terabytes if it were made up front.
        var first = Monkey.Generate(1e12, seed: 3).Take(10_000).ToList();
        Assert.Equal(10_000, first.Count);
        // The first action depends on the seed and not on the length of the run.
        Assert.Equal(Monkey.Generate(20, seed: 3).First(), first[0]);
    }

    /// <summary>
    /// /dev/zero is added only where it exists. It has no end, so a loader that read to the end
    /// before checking the size would not return.
    /// </summary>
    public static TheoryData<string> OversizedScripts()
    {
        var data = new TheoryData<string> { "big" };
        if (File.Exists("/dev/zero")) data.Add("/dev/zero");
        return data;
    }

    [Theory]
    [MemberData(nameof(OversizedScripts))]
    public void A_file_too_big_to_be_a_script_is_refused_without_reading_it_all(string source)
    {
        var path = source;
        if (source == "big")
        {
            path = Path.Combine(Path.GetTempPath(), $"script-{Guid.NewGuid():N}.txt");
            // The stream is scoped to this block, so it is flushed and closed before Load opens
            // the same path.
            using var f = File.Create(path);
            var line = "at 1 tap 10 10\n"u8.ToArray();
            // The loop ends only once the bytes written exceed the cap, so the file is too big by
            // at most one 15-byte line.
            for (long written = 0; written <= AutomationScript.MaxFileBytes; written += line.Length) f.Write(line);
        }
        try
        {
            var e = Assert.Throws<FormatException>(() => AutomationScript.Load(path));
            Assert.Contains("too big for a script", e.Message);
        }
        finally
        {
            // Only the file made here is deleted, not the device.
            if (source == "big") File.Delete(path);
        }
    }

    [Fact]
    public void A_script_just_under_the_cap_loads()
    {
        var path = Path.Combine(Path.GetTempPath(), $"script-{Guid.NewGuid():N}.txt");
        var line = "at 1 tap 10 10\n";
        // Whole-number division gives the most full lines that fit, leaving the file at the cap or
        // at most 14 bytes under it. The text is plain ASCII, so characters and bytes count the
        // same.
        File.WriteAllText(path, string.Concat(Enumerable.Repeat(line, AutomationScript.MaxFileBytes / line.Length)));
        try { Assert.Equal(AutomationScript.MaxFileBytes / line.Length, AutomationScript.Load(path).Count); }
        finally { File.Delete(path); }
    }
}
