/*
 * Launches the game with arguments or content it must refuse, and checks the exit code and the
 * message on standard error. Table rows hold placeholders or labels instead of real paths, because
 * the temporary folder is known only to the test instance; the test bodies fill them in and create
 * what the case needs. One test holds the other side of the line: unusual but valid input has to
 * end with code 0.
 */
namespace Playroom.App.Tests;

/// <summary>
/// Command lines and installations that cannot give a run worth having are refused before the game
/// starts: exit code 2 and one line saying what was wrong, never a stack trace, never a whole run
/// that fails at its end, never a run without end.
/// </summary>
public sealed class StartUpRefusalTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("game-refusals").FullName;

    // {dir}: this test's own folder (a script file is written there).
    public static TheoryData<string, string, string> BadCommandLines => new()
    {
        { "--screenshot|", "", "--screenshot wants a file" },
        { "--script|", "", "--script wants a file" },
        { "--dump|", "", "--dump wants a file" },
        { "--dump|{dir}/no/such/folder/tree.json", "", "does not exist" },
        { "--seconds|1e308", "", "--seconds wants a number of seconds from 0 to 86400" },
        { "--monkey|1e12", "", "--monkey wants a number of seconds from 0 to 86400" },
        { "--frames|2147483647", "", "--frames wants a whole number of frames from 0 to 5184000" },
        { "--scene|../../etc/passwd", "", "--scene wants the name of a scene" },
        { "--scene|", "", "--scene wants the name of a scene" },
        { "--scene|Nowhere", "", "'Nowhere' is not in the build list" },
        { "--script|{dir}/far.txt", "at 1e9 tap 1 1\n", "line 1: the time must be from 0 to 86400" },
        { "--script|{dir}/long-drag.txt", "at 1 drag 1 2 3 4 1e308\n", "line 1: the drag duration" },
        { "--script|{dir}/off-screen.txt", "at 1 tap -5 -5\n", "off the 1280x720 screen" },
    };

    [Theory]
    [MemberData(nameof(BadCommandLines))]
    public void A_bad_command_line_is_refused_at_once_with_exit_code_2(string line, string script, string message)
    {
        // The bar splits a row into arguments: "--monkey|1e12" gives "--monkey" and "1e12", and a
        // trailing bar gives an empty last argument.
        var args = line.Replace("{dir}", _data).Split('|');
        // Only a .txt argument gets a file written. The --dump row with a path ends in .json, so
        // nothing is created for it and its folder stays missing, as that case needs.
        var scriptFile = args.FirstOrDefault(a => a.EndsWith(".txt", StringComparison.Ordinal));
        if (scriptFile is not null) File.WriteAllText(scriptFile, script);
        // A command line that is wrongly accepted and keeps running is killed at the timeout,
        // which fails the test.
        var (code, _, err) = GameProcess.Run(["--headless", .. args], _data, timeout: TimeSpan.FromSeconds(60));

        Assert.Equal(2, code);
        Assert.Contains(message, err);
        Assert.DoesNotContain("   at ", err); // no stack trace
    }

    [Theory]
    [InlineData("--scene|InitScene")]                              // the start-up scene: a normal start
    [InlineData("--script|{dir}/bom.txt")]                         // a script saved with a byte-order mark
    public void Start_up_scene_and_marked_scripts_are_fine(string line)
    {
        // The encoding writes a byte-order mark of its own ahead of the one in the text, so the
        // file starts with two. The tap at 1280 720 lies on the far edge of the screen and must be
        // accepted, unlike -5 -5 above.
        File.WriteAllText(Path.Combine(_data, "bom.txt"), "\uFEFFat 0.5 key Ctrl+Shift+A\nat 1 tap 1280 720\n", new System.Text.UTF8Encoding(true));
        var (code, _, err) = GameProcess.Run(["--headless", "--seconds", "3", .. line.Replace("{dir}", _data).Split('|')], _data);

        Assert.True(code == 0, err);
    }

    public static TheoryData<string, string> MissingContent => new()
    {
        { "MOTORIX_CONTENT names no folder", "does not exist" },
        { "MOTORIX_CONTENT is an empty folder", "holds no build.yaml" },
        { "published without content", "holds no build.yaml" },
    };

    [Theory]
    [MemberData(nameof(MissingContent))]
    public void A_game_without_its_content_says_where_it_looked_and_exits_with_code_2(string setting, string message)
    {
        var empty = Directory.CreateDirectory(Path.Combine(_data, "empty")).FullName;
        var missing = Path.Combine(_data, "missing");
        string? app = null;
        // The missing folder is never created while the empty one exists, which is what separates
        // the first two messages.
        string? content = setting.StartsWith("MOTORIX_CONTENT names", StringComparison.Ordinal) ? missing : empty;
        if (setting == "published without content")
        {
            // The build copied out of the repository, as a player's install without its content folder.
            var install = Directory.CreateDirectory(Path.Combine(_data, "install")).FullName;
            foreach (var file in Directory.GetFiles(Path.GetDirectoryName(GameProcess.AppDll)!, "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(install, Path.GetRelativePath(Path.GetDirectoryName(GameProcess.AppDll)!, file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            app = Path.Combine(install, "Playroom.App.dll");
            // Null makes GameProcess.Start remove the variable it otherwise points at the
            // repository's content, so the game has to look beside the copied build.
            content = null;
            message = $"'{Path.Combine(install, "content")}' holds no build.yaml";
        }
        var (code, _, err) = GameProcess.Run(["--headless", "--seconds", "1"], _data,
            new Dictionary<string, string?> { ["MOTORIX_CONTENT"] = content }, TimeSpan.FromSeconds(60), app: app);

        Assert.Equal(2, code);
        Assert.Contains(message, err);
        // The refusal must name the folder that was tried; the published case already has that
        // path in its message.
        if (content is not null) Assert.Contains(content, err);
    }

    public void Dispose() => Directory.Delete(_data, true);
}
