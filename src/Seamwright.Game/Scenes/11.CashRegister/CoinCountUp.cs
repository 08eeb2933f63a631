using System.Globalization;
using Seamwright.Engine;
using Seamwright.Engine.Sequences;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Register;

/// <summary>
/// The coin counter going up one coin each 0.01 s from what it shows, then the new total saved under "Coins" and
/// logged. Reused for each customer, so that counting makes nothing in play.
/// </summary>
public sealed class CoinCountUp : ReusableSequence
{
    private Behaviour? _scene;
    private TextLabel? _counter;
    private int _coins, _left;
    private bool _begun;

    public CoinCountUp Set(Behaviour scene, TextLabel counter, int coins)
    {
        _scene = scene;
        _counter = counter;
        _left = coins;
        _begun = false;
        return this;
    }

    public override bool MoveNext()
    {
        if (_scene == null || _counter == null) return false;
        if (!_begun)
        {
            _begun = true;
            _coins = int.Parse(_counter.Text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        }
        if (_left > 0)
        {
            _left--;
            // a purse at the top of the int range stays full rather than wrapping to a debt
            if (_coins < int.MaxValue) _coins++;
            _counter.Text = NumberText.Whole(_coins);
            Current = Wait.Seconds(0.01f);
            return true;
        }
        var services = _scene.Runtime.Services;
        services.Preferences.SetInt("Coins", _coins);
        services.Log.Write("User Earned Coins Until Now", _coins);
        _scene = null;
        return false;
    }
}
