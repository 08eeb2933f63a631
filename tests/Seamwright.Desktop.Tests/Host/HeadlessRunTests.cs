/*
 * Runs the whole game in-process through GameHost.Run with command-line arguments and judges it
 * from outside: by its exit code, its error text and the files it leaves. A run that goes through
 * is read back from the JSON that --inspect writes when it ends, with the scene, frame, time,
 * prefs and objects. The codes asserted are 0 for a run that did what was asked, 2 for arguments
 * refused and 3 for an autoplay that met its frame limit first. Refusal tests also check that
 * nothing was saved or touched. Paths come from Temp, so that no run sees another's prefs unless a
 * test shares them on purpose.
 */
using System.Text.Json;
using Seamwright.Desktop.Host;

namespace Seamwright.Desktop.Tests.Host;

/// <summary>
/// The name must match the collection definition at the end, which keeps these tests from running
/// beside others. They need that because Console.Error, swapped by RunCapturingErrors, belongs to
/// the whole process, as do the game's statics.
/// </summary>
[Collection("game statics")]
public class HeadlessRunTests
{
    /// <summary>
    /// Gives a path in a folder of its own, new on each call, and creates nothing. Two calls
    /// therefore never share a folder: a test that needs several files together takes the directory
    /// of one result, and one that writes a file itself must create the folder first.
    /// </summary>
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"), name);

    [Fact]
    public void The_gallery_runs_headless_and_its_objects_are_inspected_with_bounds_and_screen_rectangles()
    {
        var inspect = Temp("out.json");
        var prefs = Temp("prefs.json");
        int code = GameHost.Run(new[] { "--headless", "--fixed-step", "--gallery", "--exit-after-frames", "120", "--inspect", inspect, "--prefs-file", prefs, "--pref", "Coins=150" });
        Assert.Equal(0, code);

        using var doc = JsonDocument.Parse(File.ReadAllText(inspect));
        var root = doc.RootElement;
        Assert.Equal("Gallery", root.GetProperty("scene").GetString());
        Assert.Equal(120, root.GetProperty("frame").GetInt32());
        // With --fixed-step the clock does not depend on the machine: 120 frames at 60 a second
        // make 2.0 s.
        Assert.Equal(2.0, root.GetProperty("time").GetDouble(), 3);
        Assert.Equal(150, root.GetProperty("prefs").GetProperty("Coins").GetInt32());
        var objects = root.GetProperty("objects").EnumerateArray().ToList();
        var art = objects.Where(o => o.TryGetProperty("sprite", out _) && o.GetProperty("name").GetString() == "Art").ToList();
        // Without this check the loop below would pass on an empty list and prove nothing.
        Assert.NotEmpty(art);
        foreach (var o in art)
        {
            var b = o.GetProperty("sprite").GetProperty("bounds");
            Assert.Equal(3, b.GetProperty("min").GetArrayLength());
            Assert.Equal(4, o.GetProperty("screenRect").GetArrayLength());
        }
        Assert.Contains(objects, o => o.GetProperty("path").GetString() == "Canvas/NextPage" && o.TryGetProperty("button", out _));
    }

    [Fact]
    public void A_fresh_start_ends_in_the_main_menu_asking_the_consent_question_with_the_notice_waiting_and_consent_recorded()
    {
        // The folder is not created here, so the run itself has to make it for the prefs, the log
        // and the inspection.
        var dir = Path.GetDirectoryName(Temp("x"))!;
        var prefs = Path.Combine(dir, "p.json");
        var inspect = Path.Combine(dir, "s.json");
        var log = Path.Combine(dir, "l.txt");
        Assert.Equal(0, GameHost.Run(new[] { "--headless", "--fixed-step", "--seed", "1", "--exit-after", "4", "--prefs-file", prefs, "--log-file", log, "--inspect", inspect }));

        using var doc = JsonDocument.Parse(File.ReadAllText(inspect));
        Assert.Equal("1.MainScene", doc.RootElement.GetProperty("scene").GetString());
        // ToDictionary throws on a repeated key, so this also requires object paths to be unique.
        // The Single calls below fail in the same way if a suffix matches no object or more than
        // one.
        var objects = doc.RootElement.GetProperty("objects").EnumerateArray().ToDictionary(o => o.GetProperty("path").GetString()!, o => o);
        // one question at a time: the notice comes once the consent question is answered
        Assert.True(objects.Single(o => o.Key.EndsWith("consentPanel", StringComparison.Ordinal)).Value.GetProperty("activeInHierarchy").GetBoolean());
        Assert.False(objects.Single(o => o.Key.EndsWith("privacyBtnCheck", StringComparison.Ordinal)).Value.GetProperty("activeInHierarchy").GetBoolean());
        Assert.False(objects.Single(o => o.Key.EndsWith("ExitPopBg", StringComparison.Ordinal)).Value.GetProperty("activeInHierarchy").GetBoolean());
        using var saved = JsonDocument.Parse(File.ReadAllText(prefs));
        Assert.Equal(1, saved.RootElement.GetProperty("ConsentSet").GetInt32());
        // the log file holds the game's own lines only
        Assert.All(File.ReadAllLines(log), line => Assert.DoesNotContain("ALSA", line));
    }

    [Fact]
    public void Unknown_scenes_and_state_exit_with_2()
    {
        var prefs = Temp("prefs.json");
        Assert.Equal(2, GameHost.Run(new[] { "--headless", "--fixed-step", "--scene", "No.Such.Scene", "--exit-after-frames", "1", "--prefs-file", prefs }));
        Assert.Equal(2, GameHost.Run(new[] { "--headless", "--fixed-step", "--gallery", "--state", "Nobody.nothing=1", "--exit-after-frames", "1", "--prefs-file", prefs }));
    }

    /// <summary>
    /// Runs the game and returns its exit code with what it wrote to the error stream. The tuple is
    /// evaluated left to right, so the text is read only once Run has returned. The finally puts
    /// the old writer back even if Run throws; otherwise later tests would write into this one's
    /// buffer.
    /// </summary>
    private static (int Code, string Errors) RunCapturingErrors(params string[] args)
    {
        var errors = new StringWriter();
        var previous = Console.Error;
        Console.SetError(errors);
        try
        {
            return (GameHost.Run(args), errors.ToString());
        }
        finally
        {
            Console.SetError(previous);
        }
    }

    [Theory]
    [InlineData(null, "", 2)] // the splash: the player would tap the locked button for ever
    [InlineData("2.LevelSelectionScene", "", 2)]
    [InlineData(null, "Level2=1", 3)] // unlocked: it plays, and one frame is too short for it
    [InlineData("3.TailorShopDemandScene", "", 3)] // past the buttons the lock plays no part
    public void The_player_is_refused_a_locked_level_up_front_with_how_to_unlock_it(string? scene, string pref, int code)
    {
        // The single frame tells the two outcomes apart. A locked level is refused with 2 before
        // play, while an allowed one starts, cannot finish in one frame and ends with 3. So 3 here
        // means the lock let the player through.
        var args = new List<string> { "--headless", "--fixed-step", "--level", "3", "--autoplay", "--exit-after-frames", "1", "--prefs-file", Temp("prefs.json") };
        if (scene != null) args.AddRange(["--scene", scene]);
        if (pref.Length > 0) args.AddRange(["--pref", pref]);
        var (exit, errors) = RunCapturingErrors([.. args]);
        Assert.Equal(code, exit);
        if (code == 2) Assert.StartsWith("seamwright: level 3 is locked: level 2 unlocks it when it is finished (play it, or give --pref Level2=1)", errors);
    }

    // Found out before the run rather than after it: a run never starts (so never saves) when its output cannot be
    // written, and nothing at the path is waited on (a FIFO) or written to (the kernel's files, a device).
    [Theory]
    [InlineData("--inspect", "under a file")]
    [InlineData("--inspect", "a folder")]
    [InlineData("--inspect", "/dev/full")]
    [InlineData("--inspect", "a fifo")]
    [InlineData("--inspect", "/proc/self/status")]
    [InlineData("--inspect", "/proc/self/new.json")]
    [InlineData("--screenshot", "under a file")]
    [InlineData("--screenshot", "a folder")]
    [InlineData("--screenshot", "/dev/full")]
    [InlineData("--log-file", "a folder")]
    [InlineData("--log-file", "/dev/full")]
    [InlineData("--log-file", "a link to /dev/full")]
    [InlineData("--log-file", "a fifo")]
    [InlineData("--log-file", "/proc/self/comm")]
    public async Task An_output_file_that_cannot_be_written_exits_2_with_the_reason_before_the_run(string option, string where)
    {
        // The kernel's paths exist only on Linux; elsewhere these cases return at once and count
        // as passed.
        if (where.StartsWith('/') && !OperatingSystem.IsLinux()) return;
        var dir = Path.GetDirectoryName(Temp("x"))!;
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "blocker"), "");
        // Turns the readable case name into a real path. For "under a file" the parent is the
        // ordinary file written above, so no folder can be made there; a case that is already a
        // path, such as /dev/full, passes through unchanged.
        var output = where switch
        {
            "a folder" => dir,
            "under a file" => Path.Combine(dir, "blocker", "out"),
            "a fifo" => Path.Combine(dir, "fifo"),
            "a link to /dev/full" => Path.Combine(dir, "link"),
            _ => where,
        };
        if (where == "a fifo") Services.SpecialFiles.MakeFifo(output);
        if (where == "a link to /dev/full") File.CreateSymbolicLink(output, "/dev/full");
        var prefs = Path.Combine(dir, "prefs.json");
        // The screenshot cases leave out --headless, so the refusal is checked for a windowed run
        // too.
        string[] window = option == "--screenshot" ? [] : ["--headless"];

        // Opening a FIFO with nobody at the other end can block for ever, so the run goes on
        // another thread and gets 60 seconds. A check that hangs then fails with a message instead
        // of stalling the whole suite. The --pref gives the run something to save, which the last
        // assertion relies on.
        var run = Task.Run(() => RunCapturingErrors([.. window, "--fixed-step", "--gallery", "--exit-after-frames", "5", "--prefs-file", prefs, "--pref", "Coins=1", option, output]));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the check waited on the output");
        var (code, errors) = await run;

        Assert.Equal(2, code);
        string reason = errors.Split('\n')[0];
        Assert.StartsWith($"seamwright: {option} cannot write '{output}': ", reason);
        // A run that had started would have saved its prefs here, so a missing file shows that the
        // refusal came first.
        Assert.False(File.Exists(prefs), "the run started");
    }

    // `--prefs-file ~/Documents` must not set the folder aside as a damaged store: nothing at the path is touched and the run does not start.
    [Theory]
    [MemberData(nameof(Services.SpecialFiles.NotTheGames), MemberType = typeof(Services.SpecialFiles))]
    public void A_prefs_file_that_is_not_a_regular_file_exits_2_naming_it_and_is_left_as_it_is(string kind)
    {
        var dir = Path.GetDirectoryName(Temp("x"))!;
        Directory.CreateDirectory(dir);
        var prefs = Path.Combine(dir, "prefs.json");
        var elsewhere = Path.Combine(dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "documents.json"), "{\"Coins\": 1}");
        Services.SpecialFiles.Place(kind, prefs, Path.Combine(elsewhere, "documents.json"));
        // Taken before the run and compared after it, to show that the thing at the path was
        // neither replaced nor changed.
        string before = Services.SpecialFiles.Fingerprint(prefs);

        var (code, errors) = RunCapturingErrors("--headless", "--fixed-step", "--gallery", "--exit-after-frames", "5", "--prefs-file", prefs);

        Assert.Equal(2, code);
        string[] lines = errors.Split('\n');
        Assert.StartsWith($"seamwright: --prefs-file '{prefs}' is a", lines[0]);
        Assert.Contains("usage", lines[1], StringComparison.OrdinalIgnoreCase);
        Assert.Equal(before, Services.SpecialFiles.Fingerprint(prefs));
        // Listing the whole folder also catches a leftover under another name, such as a damaged
        // store set aside or a temporary file.
        Assert.Equal(["elsewhere", "prefs.json"], Directory.GetFileSystemEntries(dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        Services.SpecialFiles.AssertUntouched(Path.Combine(elsewhere, "documents.json"), "{\"Coins\": 1}");
    }

    [Fact]
    public void The_output_check_leaves_no_file_behind_when_the_run_then_fails()
    {
        // The output path is good here and the scene name is what fails, so the run gets past the
        // output check before it ends. Any file made to try the path must be gone again.
        var inspect = Temp("out.json");
        Assert.Equal(2, GameHost.Run(new[] { "--headless", "--fixed-step", "--scene", "No.Such.Scene", "--exit-after-frames", "1", "--prefs-file", Temp("p.json"), "--inspect", inspect }));
        Assert.False(File.Exists(inspect));
    }

    // a script is a regular file of bounded size: a device is not read on until memory runs out, a FIFO not waited on
    [Theory]
    [InlineData("/dev/zero", "not a regular file")]
    [InlineData("a fifo", "not a regular file")]
    [InlineData("a folder", "not a regular file")]
    [InlineData("too long", "larger than 4 MB")]
    [InlineData("missing", "there is no such file")]
    public async Task An_input_script_that_is_not_a_small_regular_file_exits_2_naming_it(string where, string why)
    {
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.GetDirectoryName(Temp("x"))!;
        Directory.CreateDirectory(dir);
        var script = where == "/dev/zero" ? where : Path.Combine(dir, "in.txt");
        if (where == "a fifo") Services.SpecialFiles.MakeFifo(script);
        if (where == "a folder") Directory.CreateDirectory(script);
        // BaseStream.Length counts only what the writer has flushed, so the loop overshoots a
        // little and the file surely ends up longer than MaxScriptBytes. The writer is disposed at
        // the end of this block, before the game opens the script. For "missing" no branch applies
        // and nothing is created.
        if (where == "too long")
        {
            // well-formed throughout, so only its length can refuse it
            using var w = new StreamWriter(script);
            while (w.BaseStream.Length <= GameHost.MaxScriptBytes) w.Write("0.5 move 10 10\n");
        }

        var run = Task.Run(() => RunCapturingErrors("--headless", "--fixed-step", "--gallery", "--input-script", script, "--exit-after-frames", "1", "--prefs-file", Path.Combine(dir, "p.json")));
        Assert.True(await Task.WhenAny(run, Task.Delay(TimeSpan.FromSeconds(60))) == run, "the script was waited on or read without end");
        var (code, errors) = await run;

        Assert.Equal(2, code);
        Assert.Equal($"seamwright: cannot read input script '{script}': {why}", errors.Split('\n')[0].TrimEnd('\r'));
    }

    [Fact]
    public void A_malformed_input_script_exits_with_2()
    {
        var script = Temp("in.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        // The first line is well formed, so the second alone has to cause the refusal.
        File.WriteAllText(script, "0.5 press 1 2\nnonsense here\n");
        Assert.Equal(2, GameHost.Run(new[] { "--headless", "--gallery", "--input-script", script, "--exit-after-frames", "1", "--prefs-file", Temp("p.json") }));
    }

    [Fact]
    public void Autoplay_tours_the_gallery_and_exits_0_and_a_too_short_limit_exits_3()
    {
        Assert.Equal(0, GameHost.Run(new[] { "--headless", "--fixed-step", "--gallery", "--autoplay", "--exit-after", "600", "--prefs-file", Temp("p.json") }));
        // Only the limit differs from the run above, so 3 comes from running out of frames. Each
        // run has its own prefs file, and the first cannot help the second along.
        Assert.Equal(3, GameHost.Run(new[] { "--headless", "--fixed-step", "--gallery", "--autoplay", "--exit-after-frames", "10", "--prefs-file", Temp("p.json") }));
    }

    [Fact]
    public void With_a_script_the_built_in_player_waits_for_its_last_event_then_finishes_the_scene()
    {
        // the script only moves the pointer, so the fabric is still the player's to choose, once the script is over
        var script = Temp("in.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        // The last event, at 3.0 s, falls at about frame 180 at 60 frames a second. A final frame
        // above 180 therefore shows that the player held back until the script was over, and exit
        // code 0 that it still finished the scene within the 60 s limit.
        File.WriteAllText(script, "0.2 move 5 5\n3.0 move 10 10\n");
        var inspect = Temp("s.json");
        Assert.Equal(0, GameHost.Run(new[] { "--headless", "--fixed-step", "--seed", "3", "--scene", "6.TextureSelectionScene", "--level", "1",
            "--autoplay", "--input-script", script, "--exit-after", "60", "--inspect", inspect, "--prefs-file", Temp("p.json") }));
        using var doc = JsonDocument.Parse(File.ReadAllText(inspect));
        // alone, the player chooses within a second
        Assert.True(doc.RootElement.GetProperty("frame").GetInt32() > 180);
        Assert.Equal("6.TextureSelectionScene", doc.RootElement.GetProperty("scene").GetString());
    }

    [Fact]
    public void A_script_that_meets_the_goal_on_the_way_plays_to_its_last_event_before_the_run_ends()
    {
        // level 1's button at 1 s meets the goal; the script goes on in the loading screen until 5 s
        var script = Temp("in.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        File.WriteAllText(script, "1.0 press 340 450\n1.1 release\n5.0 move 10 10\n");
        var inspect = Temp("s.json");
        Assert.Equal(0, GameHost.Run(new[] { "--headless", "--fixed-step", "--scene", "2.LevelSelectionScene", "--autoplay",
            "--input-script", script, "--exit-after", "60", "--inspect", inspect, "--prefs-file", Temp("p.json") }));
        using var doc = JsonDocument.Parse(File.ReadAllText(inspect));
        // The last event at 5.0 s is frame 300, with two frames of slack for ending the run.
        // Stopping at the goal would give a frame soon after 60, and running on to the limit about
        // 3600. The scene name checked next shows that the press really did leave the level
        // selection.
        Assert.InRange(doc.RootElement.GetProperty("frame").GetInt32(), 300, 302);
        Assert.Equal("LoadingScene", doc.RootElement.GetProperty("scene").GetString());
    }
}

/// <summary>
/// The class stays empty because xUnit reads only the attribute: the name ties test classes to it,
/// and DisableParallelization keeps them apart from all other collections.
/// </summary>
[CollectionDefinition("game statics", DisableParallelization = true)]
public class GameStaticsCollection { }
