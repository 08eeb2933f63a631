/*
 * Prepares game runs for the customer-order tests. Run registers the game's scenes and, when
 * asked, a bench scene whose pieces the caller builds, then sets the static customer count and
 * level. It loads nothing, so the caller must load a scene afterwards, and can still change other
 * static state before doing so. With a RecordingRandom in place of the seeded source, a test can
 * compare the integer draws with what a scene made of them.
 */
using Seamwright.Engine;
using Seamwright.Engine.Scenes;
using Seamwright.Engine.Services;
using Seamwright.Engine.Testing;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Tests.Orders;

/// <summary>Runs of the game for the customer-order tests, and a bare scene for building single pieces in.</summary>
internal static class OrdersFixture
{
    public const string Demand = "3.TailorShopDemandScene";
    public const string Bench = "OrdersBench";

    /// <summary>A game run at level <paramref name="customers"/> customers; <paramref name="bench"/> builds extra pieces in a scene of their own.</summary>
    public static GameHarness Run(int customers = 3, int level = 6, int seed = 1, Action<SceneBuilder, SceneObject>? bench = null, RecordingRandom? random = null)
    {
        void Register(Runtime rt)
        {
            GameSetup.RegisterScenes(rt);
            if (bench != null)
                rt.Scenes.Register(Bench, 900, ctx =>
                {
                    var b = new SceneBuilder(ctx);
                    b.Camera();
                    SceneFurniture.Add(b);
                    bench(b, b.Canvas());
                });
        }
        GameHarness h;
        // A seed is enough for the plain harness. A recorder needs a full set of services in which
        // Random alone is exchanged, and the draws then follow the recorder's own seed, not the
        // seed argument.
        if (random == null) h = new GameHarness(Register, seed);
        else
        {
            var services = RuntimeServices.ForTests(seed);
            h = new GameHarness(new RuntimeServices
            {
                Preferences = services.Preferences, Log = services.Log, Random = random, Network = services.Network,
                UrlOpener = services.UrlOpener, Application = services.Application, Analytics = services.Analytics,
                Advertising = services.Advertising, Audio = services.Audio, Assets = services.Assets, ImageDecoder = services.ImageDecoder,
            }, Register);
            h.Runtime.Resize(1920, 1080);
        }
        // These are statics and outlive a harness, so each run writes both; otherwise a test would
        // start with the numbers left by the one before.
        SelectionScene.numberOfCharacterApears = customers;
        SelectionScene.selectedLevelNumber = level;
        return h;
    }

    /// <summary>Every integer draw, as (min, max, result).</summary>
    public sealed class RecordingRandom(int seed) : IRandomSource
    {
        private readonly SeededRandom _inner = new(seed);
        public List<(int Min, int Max, int Value)> Draws { get; } = new();

        public int Range(int minInclusive, int maxExclusive)
        {
            // The value is drawn first and noted unchanged, so recording does not alter the
            // sequence. Float draws use the other overload and leave no entry.
            int v = _inner.Range(minInclusive, maxExclusive);
            Draws.Add((minInclusive, maxExclusive, v));
            return v;
        }

        public float Range(float min, float max) => _inner.Range(min, max);
    }
}
