using Seamwright.Engine;
using Seamwright.Engine.Services;

namespace Seamwright.Game.Shared;

/// <summary>A behaviour of the game, with short ways to the run's services.</summary>
public abstract class GameBehaviour : Behaviour
{
    protected IPreferenceStore Prefs => Runtime.Services.Preferences;
    protected IRandomSource Random => Runtime.Services.Random;
    protected TimeState Time => Runtime.Time;
    protected string ActiveSceneName => Runtime.Scenes.ActiveName;
    protected void Log(string line) => Runtime.Services.Log.Write(line);

    /// <summary>Logs <paramref name="text"/> followed by <paramref name="number"/>, without making a new string.</summary>
    protected void Log(string text, int number) => Runtime.Services.Log.Write(text, number);

    /// <summary>Writes <paramref name="text"/> followed by <paramref name="more"/> as one line, without joining them first.</summary>
    protected void Log(string text, string more) => Runtime.Services.Log.Write(text, more);
}
