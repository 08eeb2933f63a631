using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Services;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Promo;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Tests.Promo;

/// <summary>A run with the grown-ups' question in front of a recording opener, and a grown-up who can do sums.</summary>
internal static class GateFixture
{
    public sealed record Run(GameHarness H, ParentalGate Gate, RecordingUrlOpener System);

    /// <summary>
    /// A run of the game's scenes (plus <paramref name="more"/>) whose links pass the question; a given
    /// <paramref name="prefs"/> store stands for the same device across runs.
    /// </summary>
    public static Run Start(int seed = 1, Action<Runtime>? more = null, IPreferenceStore? prefs = null)
    {
        var t = RuntimeServices.ForTests(seed);
        var system = new RecordingUrlOpener();
        var gate = new ParentalGate(system);
        var services = new RuntimeServices
        {
            Preferences = prefs ?? t.Preferences, Log = t.Log, Random = t.Random, Network = t.Network, UrlOpener = gate, Application = t.Application,
            Analytics = t.Analytics, Advertising = t.Advertising, Audio = t.Audio, Assets = t.Assets, ImageDecoder = t.ImageDecoder, Photos = t.Photos,
        };
        var h = new GameHarness(services, rt =>
        {
            GameSetup.RegisterScenes(rt);
            more?.Invoke(rt);
        });
        h.Runtime.Resize(1920, 1080);
        gate.Attach(h.Runtime);
        return new Run(h, gate, system);
    }

    private static readonly string[] Words = Enumerable.Range(0, 10).Select(n => GrownUpTexts.Get("number." + n)).ToArray();

    /// <summary>The answer to "What is seven plus five?" or "And what is seven plus five?".</summary>
    public static int Answer(string question)
    {
        var words = question.TrimEnd('?').Split(' ');
        Assert.Equal("plus", words[^2]);
        Assert.Equal(new[] { "what", "is" }, words[^5..^3].Select(w => w.ToLowerInvariant()));
        return Array.IndexOf(Words, words[^3]) + Array.IndexOf(Words, words[^1]);
    }

    public static Vector2 Centre(RectF r) => new(r.X + r.Width / 2, r.Y + r.Height / 2);

    /// <summary>Types a number on the question's buttons, through the pointer.</summary>
    public static void Type(this Run run, int number)
    {
        foreach (char c in number.ToString(System.Globalization.CultureInfo.InvariantCulture))
            run.H.PressScreen(Centre(run.Gate.KeyRect(c - '0'))).Release();
    }

    /// <summary>Answers every sum right.</summary>
    public static void AnswerAll(this Run run)
    {
        for (int i = 0; i < ParentalGate.Sums; i++) run.Type(Answer(run.Gate.Question));
    }

    /// <summary>A wrong answer to the sum on screen.</summary>
    public static int Wrong(string question) => Answer(question) == 18 ? 17 : Answer(question) + 1;
}
