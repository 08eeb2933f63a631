/*
 * Runs the measuring step as a chain of tween callbacks. Start walks the chosen customer in, swaps
 * the side view for the front view and shows the first button. A press enters Measurement, and
 * each stage starts the next from OnComplete until EndOfMeasurement shows the following button or,
 * after the fourth, calls EndOfMeasuring. The stages take no arguments: they share _measuring,
 * which selects the row in s_measures, the button and the label alike. The layout class must fill
 * the public fields and lists before Start.
 */
using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Sequences;
using Seamwright.Engine.Services;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Orders;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Workshop;

/// <summary>
/// The customer walks in and turns round; four presses take height, shoulder, breast and waist with two hands and a
/// tape, each number counting up in its label; then Next, held back at times by the rate-us box.
/// </summary>
public sealed class CharacterMeasuringScene : TouchDragScene
{
    public List<SceneObject> arrayOfCharacters_Front = new();
    public List<SceneObject> arrayOfCharacters_Side = new();
    public SceneObject? selectedCharacter_Side;
    public SceneObject? selectedCharacter_Front;
    public SceneObject HandLeft = null!;
    public SceneObject HandRight = null!;
    public SceneObject MeasuringTape = null!;
    public List<TextLabel> arrayOfMeasuringTextFields = new();
    /// <summary>
    /// Held in the order height, shoulder, breast, waist, as are the labels and s_measures;
    /// reordering one means reordering all three.
    /// </summary>
    public List<SceneObject> arrayOfMeasuringButtons = new();
    public SoundClip? walkingSound;
    public SoundClip? tapeSound;
    public ParticleEffect? hitPS;
    public ParticleEffect? fireworkPS;
    public SceneObject nextButton = null!;
    public SceneObject rateUsBox = null!;

    public const string RatedKey = "rated", RateUsCheckKey = "rateUsCheck";
    /// <summary>
    /// The layout also reads this to shift the side figure's hips, so that the walk ends where the
    /// front view stands.
    /// </summary>
    public const float WalkToX = 0.571f;

    /// <summary>
    /// Seconds for each tween of the chain. One measurement lasts about 5.5: hold, reach, pull, a
    /// 0.5 pause, return, jump away.
    /// </summary>
    private const float Step = 1f;
    /// <summary>
    /// Must equal the parking point the layout gives HandRest, which hides a hand only within 0.02
    /// of it; otherwise the resting hands stay drawn.
    /// </summary>
    private static readonly Vector3 HandsOut = new(11.5f, 0.276f, 0);

    /// <summary>What differs between the four measurements.</summary>
    private readonly record struct Measure(Vector2 Hold, float HoldAngle, Vector2 Start, Vector2 Pull, float TapeScale, float Min, float Max, float CountStep);

    /// <summary>
    /// TapeScale and Pull belong together. For the shoulder the tape starts at x -0.14 - 0.837 =
    /// -0.977 and is 0.28 × 5.8 = 1.624 long, so it ends at 0.647, past the right hand's pinch at
    /// 1.391 - 0.998 = 0.393. Changing one alone can leave the tape short of the hand.
    /// </summary>
    private static readonly Measure[] s_measures =
    {
        new(new(0.389f, 1.133f), -90.59f, new(1.267f, 0.006f), new(1.267f, -3.41f), 0.95f, 5f, 6.2f, 0.1f),
        new(new(-0.14f, 0.267f), 0.42f, new(0.522f, 0.276f), new(1.391f, 0.27f), 0.28f, 14f, 20f, 0.4f),
        new(new(-0.067f, -0.293f), 0f, new(0.596f, -0.314f), new(1.233f, -0.314f), 0.24f, 26f, 34f, 0.4f),
        new(new(-0.17f, -1.083f), 0f, new(0.492f, -1.07f), new(1.33f, -1.07f), 0.28f, 28f, 34f, 0.4f),
    };

    protected override void Start()
    {
        base.Start();
        int c = TailorShopDemandScene.currentCharacterNumber;
        selectedCharacter_Side = arrayOfCharacters_Side[c];
        selectedCharacter_Front = arrayOfCharacters_Front[c];
        selectedCharacter_Side.SetActive(true);

        CustomerFigures.Walk(selectedCharacter_Side, true, walkingSound);
        var side = selectedCharacter_Side;
        // The first button appears only on arrival, so no measurement can start while the customer
        // is still walking.
        side.TweenMoveX(WalkToX, 1.5f).OnComplete(() =>
        {
            CustomerFigures.Walk(side, false, walkingSound);
            side.SetActive(false);
            selectedCharacter_Front!.SetActive(true);
            arrayOfMeasuringButtons[0].SetActive(true);
        });
        GameManager.Instance.currentaddnumber = Prefs.GetInt(RateUsCheckKey);
    }

    public void MeasureTheHeight() => Measurement(0);
    public void MeasureTheShoulderLength() => Measurement(1);
    public void MeasureTheBreastLength() => Measurement(2);
    public void MeasureTheWaistLength() => Measurement(3);

    // one measurement runs at a time (its button hides when pressed): the chain's steps read its index from here,
    // and the step callbacks are made once, so a measurement allocates nothing
    private int _measuring;
    private readonly Action _rightHandToStart, _tapeOut, _tapeBack, _tapeBackSound, _handsOutOfView, _endOfMeasurement;

    /// <summary>
    /// The delegates are bound here because a field initializer cannot refer to instance methods.
    /// </summary>
    public CharacterMeasuringScene()
    {
        _rightHandToStart = RightHandToStart;
        _tapeOut = TapeOut;
        _tapeBack = TapeBack;
        _tapeBackSound = PlayTapeSound;
        _handsOutOfView = HandsOutOfView;
        _endOfMeasurement = EndOfMeasurement;
    }

    private void Measurement(int i)
    {
        _measuring = i;
        var m = s_measures[i];
        var button = arrayOfMeasuringButtons[i];
        button.SetActive(false);
        if (hitPS != null)
        {
            hitPS.Owner.Position = WorldPointOf(button);
            hitPS.Play();
        }
        var sound = SoundManager.instance;
        sound?.PlayEffect(sound.buttonClick);

        HandLeft.TweenMove(At(m.Hold), Step);
        // Move and turn last equally long, and only one carries the callback, so the chain
        // advances once.
        HandLeft.TweenRotate(new Vector3(0, 0, m.HoldAngle), Step).OnComplete(_rightHandToStart);
    }

    private void RightHandToStart()
    {
        var m = s_measures[_measuring];
        HandRight.TweenMove(At(m.Start), Step);
        HandRight.TweenRotate(Vector3.Zero, Step).OnComplete(_tapeOut);
    }

    private void TapeOut()
    {
        int i = _measuring;
        var m = s_measures[i];
        // The label ends on the first step above this value, not on it: a shoulder value of 15
        // with step 0.4 stops after 38 steps at 15.2, so a label can slightly exceed Max.
        float value = Random.Range(m.Min, m.Max);
        StartCoroutine(SetThisTextTo(arrayOfMeasuringTextFields[i], value, m.CountStep));
        SoundManager.instance?.PlayEffect(tapeSound);
        // Same duration as the hand's pull below, so the tape's end travels with the hand.
        MeasuringTape.TweenScaleX(m.TapeScale, Step);
        HandRight.TweenMove(At(m.Pull), Step).OnComplete(_tapeBack);
    }

    private void TapeBack()
    {
        var m = s_measures[_measuring];
        HandRight.TweenMove(At(m.Start), Step).SetDelay(0.5f);
        // Shares the hand's 0.5 delay so both return together; the sound hangs on the tween's
        // start, not on this call, because the tape first lies still.
        MeasuringTape.TweenScaleX(0f, Step).SetDelay(0.5f)
            .OnStart(_tapeBackSound)
            .OnComplete(_handsOutOfView);
    }

    private void PlayTapeSound() => SoundManager.instance?.PlayEffect(tapeSound);

    private void HandsOutOfView()
    {
        HandLeft.TweenJump(HandsOut, 1f, 1, Step);
        HandRight.TweenJump(HandsOut, 1f, 1, Step).OnComplete(_endOfMeasurement);
    }

    private void EndOfMeasurement()
    {
        int i = _measuring;
        if (i < 3) arrayOfMeasuringButtons[i + 1].SetActive(true);
        else EndOfMeasuring();
        if (fireworkPS != null)
        {
            fireworkPS.Owner.Position = Vector3.Zero;
            fireworkPS.Play();
        }
        var sound = SoundManager.instance;
        sound?.PlayEffect(sound.hitPSEffect);
    }

    private void EndOfMeasuring()
    {
        // Shown before it is known whether it may be pressed; the layout builds it
        // non-interactable, and the branches below decide.
        nextButton.SetActive(true);
        if (Prefs.GetInt(RatedKey) != 0)
        {
            NextInteractable(true);
            return;
        }
        showRateUs();
    }

    /// <summary>Every other completion (counted across runs) holds Next back behind the rate-us box, network permitting.</summary>
    public void showRateUs()
    {
        var gm = GameManager.Instance;
        gm.currentaddnumber++;
        // Saved before the network check, so an offline completion also uses up a turn. From a
        // stored 0 the count becomes 1, odd, and the box shows; the next gives 2 and Next opens
        // directly.
        Prefs.SetInt(RateUsCheckKey, gm.currentaddnumber);
        if (Runtime.Services.Network.Reachability == NetworkReachability.NotReachable)
        {
            Log("Error. Check internet connection!");
            rateUsBox.SetActive(false);
            nextButton.SetActive(true);
            NextInteractable(true);
            return;
        }
        if (Prefs.GetInt(RateUsCheckKey) % 2 != 0)
        {
            Log("", gm.currentaddnumber);
            // Nothing later in this class enables Next again on this path; the layout passes the
            // button to the rate-us box's builder.
            NextInteractable(false);
            rateUsBox.SetActive(true);
        }
        else
        {
            rateUsBox.SetActive(false);
            NextInteractable(true);
        }
        Log("Network is ok!");
    }

    // one for each label that may count at once
    private readonly SequencePool<MeasureCountUp> _countUps = new(4);

    /// <summary>Counts the label up from 0 in steps until it has passed <paramref name="textToType"/>.</summary>
    public IEnumerator SetThisTextTo(TextLabel place, float textToType, float speedToIncreaseNumber) =>
        _countUps.Take().Set(place, textToType, speedToIncreaseNumber);

    private void NextInteractable(bool on) => nextButton.Require<Button>().Interactable = on;

    private static Vector3 At(Vector2 p) => new(p, 0);

    private Vector3 WorldPointOf(SceneObject uiObject)
    {
        // Turns the button's screen centre into a world point, since the sparkle lives in the
        // world and the button on the canvas; Z is then set to 0, the plane the hands move in.
        var p = myCamera.ScreenToWorldPoint(new Vector3(Runtime.Ui.ScreenCentre(uiObject), 0));
        p.Z = 0;
        return p;
    }
}
