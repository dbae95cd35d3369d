/*
 * Plays one timed input script through the game in a child process, then judges the run by the
 * scene dumps it left on disk. The script names each dump file through the same helper that the
 * assertions use to read it back, so the two stay matched. The assertions come after the process
 * has ended, since the dumps and the error stream are complete only then.
 */
using System.Text.Json;

namespace Playroom.App.Tests;

/// <summary>
/// The hidden information page reached the way a tester does, in a headless run driven by a script:
/// the consent, the settings, six taps on the card's corner, a wrong code, the right one, Close.
/// </summary>
public sealed class HiddenPageScriptTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("game-hidden-page").FullName;

    public void Dispose() => Directory.Delete(_data, true);

    private string Dump(string name) => Path.Combine(_data, name + ".json");

    private static (string Scene, string[] Paths) Read(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // Joins the objects of every dumped scene, so a path check covers more than the active
        // scene. ToArray must run here: a lazy query would read the document after its disposal.
        var paths = doc.RootElement.GetProperty("scenes").EnumerateArray()
            .SelectMany(s => s.GetProperty("objects").EnumerateArray()).Select(o => o.GetProperty("path").GetString()!).ToArray();
        return (doc.RootElement.GetProperty("activeScene").GetString()!, paths);
    }

    [Fact]
    public void Six_taps_ask_for_the_code_a_wrong_one_keeps_asking_the_right_one_opens_the_page_and_Close_goes_back()
    {
        var script = Path.Combine(_data, "hidden.txt");
        // Taps are pixel positions, so a moved control breaks the script. Four Backspaces remove
        // the four digits of 1234 before 8374 is typed, and each dump comes at least half a second
        // after the tap it checks.
        File.WriteAllText(script, $"""
            at 2 tap 855 488
            at 3 tap 1213 60
            at 4 tap 400 190
            at 4.2 tap 400 190
            at 4.4 tap 400 190
            at 4.6 tap 400 190
            at 4.8 tap 400 190
            at 5.0 tap 400 190
            at 6 dump {Dump("gate")}
            at 6.5 tap 640 296
            at 7 type 1234
            at 7.5 tap 640 396
            at 8 dump {Dump("wrong")}
            at 8.3 tap 640 296
            at 8.5 key Backspace
            at 8.6 key Backspace
            at 8.7 key Backspace
            at 8.8 key Backspace
            at 9 type 8374
            at 9.5 tap 640 396
            at 11 dump {Dump("page")}
            at 11.5 tap 1089 328
            at 12.5 dump {Dump("back")}
            """);

        var (code, _, err) = GameProcess.Run(["--headless", "--script", script, "--seed", "7"], _data);

        Assert.Equal(0, code);
        var gate = Read(Dump("gate"));
        Assert.Equal("HiddenMenu", gate.Scene);
        Assert.Contains("SimpleCanvas/AccessGate/Enter", gate.Paths);
        Assert.Contains("SimpleCanvas/AccessGate/InputField", Read(Dump("wrong")).Paths);
        var page = Read(Dump("page"));
        Assert.DoesNotContain("SimpleCanvas/AccessGate", page.Paths);
        Assert.Contains(page.Paths, p => p.EndsWith("/Controls/Horizontal/ClearData", StringComparison.Ordinal));
        Assert.Equal("MainMenu", Read(Dump("back")).Scene);
        // Neither code is written anywhere: not in the log, and the typed field shows hidden in the dumps.
        Assert.DoesNotMatch(@"\b(1234|8374)\b", err);
        // The gate dump is taken before the script types anything, so the field must read as
        // hidden even then.
        Assert.Equal(["(hidden)", "(hidden)"], new[] { "gate", "wrong" }.Select(d => TypedText(Dump(d))));
    }

    /// <summary>
    /// Returns the text of the first InputField in document order and throws when there is none, so
    /// a missing field cannot pass as a hidden one.
    /// </summary>
    private static string TypedText(string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        foreach (var scene in doc.RootElement.GetProperty("scenes").EnumerateArray())
            foreach (var o in scene.GetProperty("objects").EnumerateArray())
                foreach (var c in o.GetProperty("components").EnumerateArray())
                    if (c.GetProperty("type").GetString() == "InputField") return c.GetProperty("fields").GetProperty("_text").GetString()!;
        throw new Xunit.Sdk.XunitException("no input field in " + file);
    }
}
