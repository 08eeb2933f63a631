using Seamwright.Engine.Rendering;
using Seamwright.Engine.State;

namespace Seamwright.Game.Flow;

/// <summary>The one shared record of the run: the cross-promotion download and the rate-us counter's working copy.</summary>
[CrossSceneState(Inspected = false)]
public sealed class GameManager
{
    private static GameManager? s_instance;

    public static GameManager Instance => s_instance ??= new GameManager();

    public Texture? texture;
    public string? link;
    public string? boolyesno;
    public int currentaddnumber;
}
