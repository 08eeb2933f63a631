using Seamwright.Engine.Rendering;

namespace Seamwright.Engine.Scenes;

/// <summary>A loaded scene: its root objects, its main camera and the art it asked for.</summary>
public sealed class Scene
{
    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>The scene's position in the list of scenes, or -1.</summary>
    public int BuildIndex { get; }

    /// <summary>The root objects, in creation order.</summary>
    public List<SceneObject> Roots { get; } = new();

    /// <summary>The camera the scene is seen through.</summary>
    public Camera? MainCamera { get; set; }

    /// <summary>Every texture the scene's build asked for, so the backend can ready them before the first frame.</summary>
    public HashSet<Texture> Textures { get; } = new();

    /// <summary>
    /// Screen pixels per art pixel at which the scene draws a texture, for the few it knows better than its camera does
    /// (a backdrop scaled to cover the view): the backend readies those at this scale rather than the camera's.
    /// </summary>
    public Dictionary<Texture, float> DrawScales { get; } = new();

    /// <summary>Finds an object by path from a root ("Canvas/nextButton"); null when missing.</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        var rootName = slash < 0 ? path.AsSpan() : path.AsSpan(0, slash);
        foreach (var r in Roots)
        {
            if (!rootName.SequenceEqual(r.Name)) continue;
            if (slash < 0) return r;
            var found = r.Find(path.AsSpan(slash + 1));
            if (found != null) return found;
        }
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}

/// <summary>How a scene is made: its name, its position in the list of scenes and the code that builds its objects.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<SceneContext> Build);

/// <summary>What a scene's build is given.</summary>
public sealed class SceneContext
{
    internal SceneContext(Runtime runtime, Scene scene)
    {
        Runtime = runtime;
        Scene = scene;
    }

    /// <summary>The runtime.</summary>
    public Runtime Runtime { get; }

    /// <summary>The scene being built.</summary>
    public Scene Scene { get; }

    /// <summary>The sprite of the art named <paramref name="name"/>, recorded as used by this scene.</summary>
    public Sprite Sprite(string name) => Runtime.Assets.Sprite(name, Scene);

    /// <summary>The clip named <paramref name="name"/>.</summary>
    public SoundClip Clip(string name) => Runtime.Assets.Clip(name);
}
