using Engine;

namespace Game;

/// <summary>
/// Work for what is not on the screen (a hidden screen's list, the posters behind the menu), put off to later
/// frames: at most one piece a frame, in the order asked, each once however often it was asked for before it ran,
/// never in the frame that asked for it, and never for an owner that is gone. Whoever needs the result first
/// does the work then and drops the waiting piece. So the menu's first frame is drawn without building what lies
/// behind it, and that is built, one piece a frame, before a player can open it.
/// </summary>
public sealed class OffScreenWork
{
    // A class, not a tuple: a list of a struct of the game's own would be compiled when the game starts.
    sealed class Piece
    {
        public Behaviour Owner;
        public Action Redraw;
        public int Frame;
    }

    readonly List<Piece> waiting = new();

    OffScreenWork() { }

    static OffScreenWork Current => Runtime.Current.GetOrAddService(() =>
    {
        var made = new OffScreenWork();
        Runtime.Current.Updated += made.RunOne;
        return made;
    });

    /// <summary>Asks for <paramref name="redraw"/> of <paramref name="owner"/> in a later frame; the same piece
    /// already waiting keeps its place.</summary>
    public static void Ask(Behaviour owner, Action redraw)
    {
        var list = Current.waiting;
        if (IndexOf(list, owner, redraw) < 0) list.Add(new Piece { Owner = owner, Redraw = redraw, Frame = Time.frameCount });
    }

    /// <summary>Forgets a waiting piece (its work has just been done). False when none was waiting.</summary>
    public static bool Drop(Behaviour owner, Action redraw)
    {
        var list = Current.waiting;
        int i = IndexOf(list, owner, redraw);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }

    /// <summary>Whether the piece is waiting.</summary>
    public static bool IsWaiting(Behaviour owner, Action redraw) => IndexOf(Current.waiting, owner, redraw) >= 0;

    /// <summary>Does the work now when its screen is on show (dropping the waiting piece), else asks for it later.</summary>
    public static void NowOrLater(Behaviour owner, bool shown, Action redraw)
    {
        if (!shown)
        {
            Ask(owner, redraw);
            return;
        }
        Drop(owner, redraw);
        redraw();
    }

    /// <summary>Does the work now when the menu's screen <paramref name="panel"/> is on show (or there is no menu to
    /// ask), else asks for it later.</summary>
    public static void NowOrLater(Behaviour owner, EntryUIController menu, PanelStack panel, Action redraw)
        => NowOrLater(owner, menu == null || menu.IsPanelShown(panel), redraw);

    static int IndexOf(List<Piece> list, Behaviour owner, Action redraw)
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Owner, owner) && list[i].Redraw.Equals(redraw)) return i;
        return -1;
    }

    void RunOne()
    {
        for (int i = 0; i < waiting.Count; i++)
        {
            var piece = waiting[i];
            var owner = piece.Owner;
            if (owner == null || !Engine.Object.IsAlive(owner))
            {
                waiting.RemoveAt(i--);
                continue;
            }
            if (piece.Frame >= Time.frameCount) return;
            waiting.RemoveAt(i);
            try { piece.Redraw(); }
            catch (Exception e) { Log.Error("Work of " + owner.GetType().Name + " on " + owner.gameObject?.Path + " threw: " + e); }
            return;
        }
    }
}
