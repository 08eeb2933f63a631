using System.Collections;
using System.Numerics;
using Seamwright.Engine;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Sequences;
using Seamwright.Engine.Tweens;
using Seamwright.Game.Flow;
using Seamwright.Game.Shared;

namespace Seamwright.Game.Register;

/// <summary>
/// Payment: the drawer springs out, the purse pays the total in notes laid out in columns, each tapped note jumps into
/// its slot, the receipt goes into the purse and the coins are counted up.
/// </summary>
public sealed partial class CashRegisterScene
{
    public SceneObject cashierMachine = null!;
    public SceneObject cashDrawerObject = null!;
    public SceneObject Purse = null!;
    public List<Sprite> arrayOfNotesTextures = new();
    public TextLabel UsersCoinsCountText = null!;
    public ParticleEffect? coinsPS;
    public SoundClip? NoteSound;
    public SoundClip? CoinsSound;

    public List<SceneObject> arrayOfGeneratedNotes = new();
    public SceneObject? currentCashSlip;

    /// <summary>Note values, largest first, with the picture each one shows.</summary>
    private static readonly (int Value, int Picture)[] Notes = [(100, 6), (50, 5), (20, 4), (10, 3), (5, 2), (2, 1), (1, 0)];
    private static readonly string[] NoteNames = ["100", "50", "20", "10", "5", "2", "1"];

    // made as the scene starts, so that paying in the middle of play makes no objects: enough notes for the largest
    // total the display can hold (999+999+999+: 29 hundreds and five more) and the receipt
    private const int PreparedNotes = 34;

    // a column of notes rises from the purse's mouth at most this high, so the tallest pile stays on the counter, in view
    private const float NotesBottom = -0.55f, NotesTop = 0.75f, NoteStep = 0.21f;
    private readonly Stack<SceneObject> _spareNotes = new(PreparedNotes);
    private SceneObject? _preparedSlip;

    private void PrepareNotesAndReceipt()
    {
        for (int i = 0; i < PreparedNotes; i++)
        {
            var note = MakeNote();
            note.SetActive(false);
            _spareNotes.Push(note);
        }
        var template = cashierMachine.FindChild("receipt")!;
        _preparedSlip = template.Copy(template.Position);
        _preparedSlip.SetActive(false);
        // room for what is put into the bag, the drawer and the purse in play
        Bag.ReserveChildren(Bag.ChildCount + 3);
        cashDrawerObject.ReserveChildren(cashDrawerObject.ChildCount + PreparedNotes);
        Purse.ReserveChildren(Purse.ChildCount + 1);
        arrayOfGeneratedNotes.Capacity = Math.Max(arrayOfGeneratedNotes.Capacity, PreparedNotes);
    }

    private SceneObject MakeNote()
    {
        var note = new SceneObject(Runtime, NoteNames[0]);
        note.AddComponent<SpriteRenderer>().SortingOrder = 20;
        return note;
    }

    private static readonly Vector3 PurseHintAt = new(0.72f, -0.35f, 0), PurseHintTo = new(0.72f, -0.68f, 0);
    private static readonly Vector3 PurseUp = new(0.7251353f, -1.210432f, 0), PurseDown = new(0.7251353f, -1.586f, 0);

    private void OpenTill()
    {
        cashierMachine.FindChild("CashDrawer")!.SetActive(true);
        cashDrawerObject.TweenRotateAdd(360f, 1f);
        cashDrawerObject.TweenJump(new Vector3(2.98f, 0.31f, 0), -0.5f, 1, 1f);
        cashDrawerObject.TweenScale(1f, 1f);
        Purse.TweenMove(PurseUp, 1f);
        Purse.TweenScale(1f, 1f).OnComplete(_generateNotes);
    }

    public int GetNotesOf(int money)
    {
        int count = totalCash / money;
        totalCash %= money;
        return count;
    }

    private readonly int[] _noteCounts = new int[Notes.Length];
    private readonly float[] _noteColumns = new float[Notes.Length];

    public void generateNotes()
    {
        var counts = _noteCounts;
        for (int i = 0; i < Notes.Length; i++)
            counts[i] = totalCash >= Notes[i].Value ? GetNotesOf(Notes[i].Value) : 0;

        var columns = NoteColumns(counts, _noteColumns);
        var start = Purse.FindChild("100")!.Position;
        for (int i = 0; i < Notes.Length; i++)
        {
            // a tall pile closes up, each note still showing a strip to tap
            float step = counts[i] > 1 ? MathF.Min(NoteStep, (NotesTop - NotesBottom) / (counts[i] - 1)) : NoteStep;
            for (int k = 0; k < counts[i]; k++)
            {
                var note = _spareNotes.Count > 0 ? _spareNotes.Pop() : MakeNote();
                note.Name = NoteNames[i];
                note.SetActive(true);
                note.Require<SpriteRenderer>().Sprite = arrayOfNotesTextures[Notes[i].Picture];
                note.Position = start;
                note.TweenMove(new Vector3(columns[i], NotesBottom + step * k, 0), 0.4f).SetDelay(0.1f);
                arrayOfGeneratedNotes.Add(note);
            }
        }
        // nothing to take: the drawer shuts and prints at once so the visit can go on
        if (arrayOfGeneratedNotes.Count == 0) CloseDrawer();
    }

    /// <summary>The column x of each note value (largest first): 100 on its own at the right, the rest leftward from 0.791.</summary>
    private static float[] NoteColumns(int[] counts, float[] x)
    {
        Array.Clear(x);
        x[0] = 1.201f;
        float c = 1.201f;
        if (counts[1] > 0)
        {
            c = 0.791f;
            x[1] = c;
        }
        for (int i = 2; i < counts.Length; i++)
        {
            if (counts[i] == 0) continue;
            c -= 0.41f;
            x[i] = c;
        }
        return x;
    }

    private void TakeNotesOrReceipt()
    {
        if (arrayOfGeneratedNotes.Count > 0)
        {
            for (int i = 0; i < arrayOfGeneratedNotes.Count; i++)
            {
                var note = arrayOfGeneratedNotes[i];
                if (!note.Require<SpriteRenderer>().Bounds.Contains(location)) continue;
                SoundManager.instance?.PlayEffect(NoteSound);
                arrayOfGeneratedNotes.RemoveAt(i);
                note.SetParent(cashDrawerObject);
                note.PauseTweens();
                var slot = cashDrawerObject.FindChild(note.Name)!;
                // each note is its own tap: the next one need not wait for this one to land
                note.TweenLocalJump(slot.LocalPosition, 0.5f, 1, 0.5f).SetGuarded(false);
                if (arrayOfGeneratedNotes.Count == 0) CloseDrawer();
            }
            return;
        }
        var slip = currentCashSlip;
        // once in the purse's mouth it is on its way: it is not taken out again
        if (slip == null || slip.Parent == Purse || !slip.Require<SpriteRenderer>().Bounds.Contains(location)) return;
        SoundManager.instance?.PlayEffect(SoundManager.instance.buttonClick);
        selectedItem = slip;
        previousPosition = slip.Position;
        offset = slip.Position - myCamera.ScreenToWorldPoint(new Vector3(Runtime.Input.PointerPosition, 0));
        AddSortingOrder(slip, 100);
        ShowHint(PurseHintAt, 130f, PurseHintTo);
    }

    private void CloseDrawer()
    {
        cashDrawerObject.TweenJump(new Vector3(1.693f, -0.772f, 0), 0.5f, 1, 1f).SetDelay(0.5f);
        cashDrawerObject.TweenScale(0f, 1f).SetDelay(0.5f).OnComplete(_printReceipt);
    }

    private void PrintReceipt()
    {
        cashierMachine.FindChild("CashDrawer")!.SetActive(false);
        var template = cashierMachine.FindChild("receipt")!;
        var slip = _preparedSlip ?? template.Copy(template.Position);
        _preparedSlip = null;
        slip.Position = template.Position;
        slip.SetActive(true);
        currentCashSlip = slip;
        slip.Require<SpriteRenderer>().TweenColor(new Color(1, 1, 1, 1), 0.5f);
        float s = slip.LocalScale.X - 0.05f;
        slip.TweenScale(new Vector3(s, s, s), 0.5f).SetLoops(-1);
    }

    private void TryPutReceiptInPurse()
    {
        var slip = selectedItem!;
        if (Purse.Require<SpriteRenderer>().Bounds.Intersects(slip.Require<SpriteRenderer>().Bounds)) PutReceiptInPurse(slip);
    }

    // apart from the test above: the callback's captured receipt would otherwise be made at every move
    private void PutReceiptInPurse(SceneObject slip)
    {
        selectedItem = null;
        slip.PauseTweens();
        customerTimeBar.SetActive(false);
        HideHint();
        CheerUp();
        slip.SetParent(Purse);
        slip.TweenScale(0f, 1f);
        slip.TweenRotateAdd(360f, 1f);
        slip.TweenLocalJump(new Vector3(0.437f, -0.224f, 0), 1f, 1, 1f).OnComplete(_receiptInPurse);
    }

    private void ReceiptInPurse()
    {
        var slip = currentCashSlip;
        currentCashSlip = null;
        if (slip != null && hitPS != null)
        {
            hitPS.Owner.Position = slip.Position;
            hitPS.Play();
        }
        SoundManager.instance?.PlayEffect(SoundManager.instance.hitPSEffect);
        Purse.TweenMove(PurseDown, 1f);
        Purse.TweenScale(0f, 1f).OnComplete(_customerHome);
        slip?.Destroy();
    }

    private readonly SequencePool<CoinCountUp> _coinCountUps = new();

    /// <summary>Plays the coins' sound and burst; the sequence then counts the coins up and saves them.</summary>
    public IEnumerator AddCoins(int numberOfCoins)
    {
        SoundManager.instance?.PlayEffect(CoinsSound);
        coinsPS?.Play();
        return _coinCountUps.Take().Set(this, UsersCoinsCountText, numberOfCoins);
    }
}
