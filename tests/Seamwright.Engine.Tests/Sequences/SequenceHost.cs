using Seamwright.Engine;
using Seamwright.Engine.Testing;

namespace Seamwright.Engine.Tests.Sequences;

/// <summary>A run with one live behaviour of type <typeparamref name="T"/> to start sequences on.</summary>
internal static class SequenceHost<T> where T : Behaviour, new()
{
    public static (GameHarness, T) Make()
    {
        var h = new GameHarness();
        var host = new SceneObject(h.Runtime, "host").AddComponent<T>();
        h.Frames(1);
        return (h, host);
    }
}
