/*
 * Runs the game through GameHost.Run against a local promotion server, then reads the final state
 * from the JSON that --inspect writes. The pop-up tests work in pairs of runs: the first ends with
 * the pop-up still open and time stopped, the second closes it and expects time to run again. The
 * analytics test needs no server answers and uses a harness with a real analytics file instead.
 * The server's address is static state, so it is cleared after each test.
 */
using System.Text.Json;
using Seamwright.Desktop.Host;
using Seamwright.Engine;
using Seamwright.Engine.Testing;
using Seamwright.Game;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Desktop.Tests.Promo;

/// <summary>The executable with the promotion server running, and the analytics start-up writing its file.</summary>
[Collection("game statics")]
public sealed class PromoRunTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has a server of its own.
    /// </summary>
    private readonly PromoTestServer _server = new();

    public void Dispose()
    {
        _server.Dispose();
        // The address is static and outlives this instance; left set, it could send a later test
        // to a server that has stopped.
        PromoServer.BaseAddress = null;
    }

    /// <summary>
    /// Each call names a new directory, so two runs never share preferences. The directory is not
    /// created here.
    /// </summary>
    private static string Temp(string name) => Path.Combine(Path.GetTempPath(), "seamwright-tests", Guid.NewGuid().ToString("N"), name);

    /// <summary>
    /// Single throws when the name is missing or occurs twice, so a lookup also checks that the
    /// object is there exactly once.
    /// </summary>
    private static JsonElement Object(JsonElement root, string name) =>
        root.GetProperty("objects").EnumerateArray().Single(o => o.GetProperty("name").GetString() == name);

    [Fact]
    public void Headless_the_pop_up_comes_to_rest_with_the_game_paused_and_the_built_in_player_closes_it()
    {
        var inspect = Temp("shown.json");
        // paced frames, not a fixed step: the answers come in real time
        int code = GameHost.Run(new[]
        {
            "--headless", "--scene", PromoPreviewScene.SceneName, "--promo-url", _server.BaseAddress,
            "--exit-after-frames", "150", "--inspect", inspect, "--prefs-file", Temp("prefs.json"),
        });
        Assert.Equal(0, code);
        using (var doc = JsonDocument.Parse(File.ReadAllText(inspect)))
        {
            Assert.Equal(0, doc.RootElement.GetProperty("timeScale").GetDouble());
            var position = Object(doc.RootElement, "imageToDisplay").GetProperty("localPosition");
            // Zero across, to three decimals, is where the pop-up rests once it has slid in.
            Assert.Equal(0, position[0].GetDouble(), 3);
        }

        var closed = Temp("closed.json");
        // At 60 frames a second the first run lasted 2.5 seconds; 900 frames give this one 15,
        // enough for the player to find the pop-up and close it.
        code = GameHost.Run(new[]
        {
            "--headless", "--scene", PromoPreviewScene.SceneName, "--promo-url", _server.BaseAddress, "--autoplay",
            "--exit-after-frames", "900", "--inspect", closed, "--prefs-file", Temp("prefs.json"),
        });
        Assert.Equal(0, code);
        using (var doc = JsonDocument.Parse(File.ReadAllText(closed)))
        {
            Assert.Equal(1, doc.RootElement.GetProperty("timeScale").GetDouble());
            // the run ends as the preview asks for the loading screen
            Assert.Equal(PromoPreviewScene.SceneName, doc.RootElement.GetProperty("scene").GetString());
        }
    }

    [Fact]
    public void While_the_pop_up_pauses_the_game_exit_after_still_ends_the_run_and_a_script_can_close_it()
    {
        // paced frames: 60 a second of real time, which is what both limits count while game time stands still
        var shown = Temp("shown.json");
        // Four seconds at 60 frames a second is about 240 frames, while the limit of 3000 would
        // take 50 seconds. The frame count therefore tells which limit ended the run.
        int code = GameHost.Run(new[]
        {
            "--headless", "--scene", PromoPreviewScene.SceneName, "--promo-url", _server.BaseAddress,
            "--exit-after", "4", "--exit-after-frames", "3000", "--inspect", shown, "--prefs-file", Temp("prefs.json"),
        });
        Assert.Equal(0, code);
        double[] cross;
        using (var doc = JsonDocument.Parse(File.ReadAllText(shown)))
        {
            Assert.Equal(0, doc.RootElement.GetProperty("timeScale").GetDouble());
            // ended by the seconds, not by the frame limit far behind them
            Assert.InRange(doc.RootElement.GetProperty("frame").GetInt32(), 200, 300);
            // Copied into an array because the elements cannot be read once the document is
            // disposed.
            cross = Object(doc.RootElement, "crossbutton").GetProperty("screenRect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        }

        var script = Temp("close.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(script)!);
        // The press goes to the middle of the button: a rectangle of 100, 20, 40, 40 gives 120 40.
        // Invariant formatting keeps the decimal point whatever the machine's culture. At 4.0
        // seconds the button is where the first run, which ended then, recorded it.
        File.WriteAllText(script, FormattableString.Invariant($"4.0 press {cross[0] + cross[2] / 2} {cross[1] + cross[3] / 2}\n4.1 release\n"));
        var closed = Temp("closed.json");
        code = GameHost.Run(new[]
        {
            "--headless", "--scene", PromoPreviewScene.SceneName, "--promo-url", _server.BaseAddress, "--input-script", script,
            "--exit-after", "6", "--exit-after-frames", "3000", "--inspect", closed, "--prefs-file", Temp("prefs.json"),
        });
        Assert.Equal(0, code);
        using (var doc = JsonDocument.Parse(File.ReadAllText(closed)))
        {
            Assert.Equal(1, doc.RootElement.GetProperty("timeScale").GetDouble());
            // The pop-up has left its resting place at zero, so it was really moved away and not
            // just unpaused.
            Assert.NotEqual(0, Object(doc.RootElement, "imageToDisplay").GetProperty("localPosition")[0].GetDouble(), 1);
        }
    }

    [Fact]
    public void The_analytics_start_up_appends_the_design_event_to_the_file_beside_the_preferences()
    {
        // Only the directory of this path matters here, since the analytics file is placed beside
        // it.
        var prefs = Temp("prefs.json");
        var t = RuntimeServices.ForTests();
        // A log of its own, so that the check for no lines at the end sees only what these
        // services wrote.
        var log = new ListLog();
        var services = new RuntimeServices
        {
            Preferences = t.Preferences, Log = log, Random = t.Random, Network = t.Network, UrlOpener = t.UrlOpener, Application = t.Application,
            Analytics = new AnalyticsFile(AnalyticsFile.PathBeside(prefs), log), Advertising = t.Advertising, Audio = t.Audio, Assets = t.Assets,
        };
        var h = new GameHarness(services, rt => rt.Scenes.Register("Start", 0, context =>
        {
            var b = new SceneBuilder(context);
            b.Camera();
            PromoSetup.AddAnalyticsStartup(b);
        }));
        h.Load("Start");
        // The second load shows that the event is appended: two loads must leave two lines, not
        // one overwritten.
        h.Load("Start");
        ((AnalyticsFile)services.Analytics).Flush();

        var file = Path.Combine(Path.GetDirectoryName(prefs)!, "analytics.jsonl");
        var lines = File.ReadAllLines(file);
        Assert.Equal(2, lines.Length);
        foreach (var line in lines)
        {
            // Each line is a complete JSON document, so the file is parsed line by line and not as
            // a whole.
            using var doc = JsonDocument.Parse(line);
            Assert.Equal("eventName", doc.RootElement.GetProperty("id").GetString());
            Assert.Equal(50, doc.RootElement.GetProperty("value").GetDouble());
            Assert.True(DateTime.TryParse(doc.RootElement.GetProperty("time").GetString(), out _));
        }
        Assert.True(((AnalyticsFile)services.Analytics).Initialized);
        Assert.Empty(log.Lines);
    }
}
