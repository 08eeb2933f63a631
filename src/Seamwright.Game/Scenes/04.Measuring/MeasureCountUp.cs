using Seamwright.Engine;
using Seamwright.Engine.Sequences;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// A measurement's label counting up from 0 in steps, one step each 0.01 s, until it has passed the value.
/// Reused for each measurement, so that counting makes nothing in play.
/// </summary>
public sealed class MeasureCountUp : ReusableSequence
{
    private TextLabel? _place;
    private float _target, _step, _current;

    public MeasureCountUp Set(TextLabel place, float target, float step)
    {
        _place = place;
        _target = target;
        _step = step;
        _current = 0f;
        return this;
    }

    public override bool MoveNext()
    {
        if (_place == null || _current > _target) return false;
        _current += _step;
        _place.Text = NumberText.OneDecimal(_current);
        Current = Wait.Seconds(0.01f);
        return true;
    }
}
