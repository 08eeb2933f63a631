using Seamwright.Engine;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Orders;

/// <summary>
/// The customer's patience bar: empties over a minute and sounds a warning in its last third. Running out changes
/// nothing else; hiding the bar halts it and fills it again. In gentle play the bar hides itself as its scene starts.
/// </summary>
public sealed class CustomerTimeManager : GameBehaviour
{
    public Image? timeFillAmount;
    public int timeUsedInThisScene = 60;
    public float timeRemaining = 60f;
    public bool stop = true;
    public SoundSource? soundSource;

    protected override void OnEnable() => stop = false;

    protected override void Start()
    {
        timeFillAmount = Owner.GetChild(0).Require<Image>();
        timeUsedInThisScene = 60;
        timeRemaining = 60f;
        if (PlaySettings.Gentle(Prefs)) Owner.SetActive(false);
    }

    protected override void Update()
    {
        if (stop) return;
        timeRemaining -= Time.DeltaTime;
        if (timeFillAmount != null) timeFillAmount.FillAmount = timeRemaining / timeUsedInThisScene;
        if (timeRemaining <= timeUsedInThisScene / 3f && soundSource != null) soundSource.Enabled = true;
    }

    protected override void OnDisable()
    {
        stop = true;
        if (timeFillAmount != null) timeFillAmount.FillAmount = 1f;
        timeRemaining = timeUsedInThisScene;
        if (soundSource != null) soundSource.Enabled = false;
    }
}
