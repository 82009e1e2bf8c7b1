/*
 * Carries input, shape, hint and application notifications between parts of the game that need no
 * reference to one another. A listener attaches through a public event, whose accessors pass that
 * event's static slot by reference to Subscribe or Unsubscribe. A raise method then walks the
 * slot's array and calls the handlers synchronously on the raiser's thread, handing on a position
 * or shape id where the event has one. The members are static, so no instance is needed, and the
 * slots hold strong references: a listener stays reachable and keeps being called until it
 * unsubscribes or ResetStatics empties the slots.
 */
using System.Numerics;
using Kestrix.Engine;

namespace Kestrix.Game.Foundation;

/// <summary>
/// The game's process-wide publish/subscribe hub. Each event keeps an immutable array of handlers in a
/// static slot; subscribing and unsubscribing build a new array and install it with compare-and-swap, and a
/// raise reads the slot once, so a handler that subscribes or unsubscribes during a raise changes only later
/// raises. Handlers run in subscription order; one that throws stops the rest and the failure reaches the raiser.
/// </summary>
public class Events : Node
{
    /// <summary>
    /// Starts as an empty array and is never null, so raising, counting and copying need no null
    /// check. A published array is not written to again; changes go into a fresh copy.
    /// </summary>
    private static Action[] _buttonDown = Array.Empty<Action>();

    /// <summary>
    /// Runs once, before the first use of the class and after the slot initialisers, so the reset
    /// is registered before any handler can be attached.
    /// </summary>
    static Events() => StaticReset.Register(ResetStatics);

    /// <summary>
    /// With hand-written accessors there is no hidden delegate behind the event, so it cannot be
    /// invoked by name; raising goes through the slot, as OnButtonDown does.
    /// </summary>
    public static event Action ButtonDown
    {
        // The slot goes by reference because the compare-and-swap must replace the field itself,
        // not a local copy of it.
        add => Subscribe(ref _buttonDown, value);
        remove => Unsubscribe(ref _buttonDown, value);
    }

    private static Action[] _buttonUp = Array.Empty<Action>();

    public static event Action ButtonUp
    {
        add => Subscribe(ref _buttonUp, value);
        remove => Unsubscribe(ref _buttonUp, value);
    }

    private static Action[] _buttonClicked = Array.Empty<Action>();

    public static event Action ButtonClicked
    {
        add => Subscribe(ref _buttonClicked, value);
        remove => Unsubscribe(ref _buttonClicked, value);
    }

    private static Action[] _pointerDown = Array.Empty<Action>();

    public static event Action PointerDown
    {
        add => Subscribe(ref _pointerDown, value);
        remove => Unsubscribe(ref _pointerDown, value);
    }

    /// <summary>
    /// Handlers here take a Vector2; Subscribe and Unsubscribe are generic over the delegate type,
    /// so the same code serves parameterless and one-argument events.
    /// </summary>
    private static Action<Vector2>[] _pointerDownPosition = Array.Empty<Action<Vector2>>();

    public static event Action<Vector2> PointerDownPosition
    {
        add => Subscribe(ref _pointerDownPosition, value);
        remove => Unsubscribe(ref _pointerDownPosition, value);
    }

    private static Action[] _pointerUp = Array.Empty<Action>();

    public static event Action PointerUp
    {
        add => Subscribe(ref _pointerUp, value);
        remove => Unsubscribe(ref _pointerUp, value);
    }

    private static Action<Vector2>[] _pointerMove = Array.Empty<Action<Vector2>>();

    public static event Action<Vector2> PointerMove
    {
        add => Subscribe(ref _pointerMove, value);
        remove => Unsubscribe(ref _pointerMove, value);
    }

    private static Action[] _applicationStarted = Array.Empty<Action>();

    public static event Action ApplicationStarted
    {
        add => Subscribe(ref _applicationStarted, value);
        remove => Unsubscribe(ref _applicationStarted, value);
    }

    private static Action[] _hintQtyChanged = Array.Empty<Action>();

    public static event Action HintQtyChanged
    {
        add => Subscribe(ref _hintQtyChanged, value);
        remove => Unsubscribe(ref _hintQtyChanged, value);
    }

    private static Action<int>[] _shapeSelected = Array.Empty<Action<int>>();

    public static event Action<int> ShapeSelected
    {
        add => Subscribe(ref _shapeSelected, value);
        remove => Unsubscribe(ref _shapeSelected, value);
    }

    private static Action<int>[] _shapePlaced = Array.Empty<Action<int>>();

    public static event Action<int> ShapePlaced
    {
        add => Subscribe(ref _shapePlaced, value);
        remove => Unsubscribe(ref _shapePlaced, value);
    }

    private static Action[] _shapeDeselected = Array.Empty<Action>();

    public static event Action ShapeDeselected
    {
        add => Subscribe(ref _shapeDeselected, value);
        remove => Unsubscribe(ref _shapeDeselected, value);
    }

    private static Action[] _hintClicked = Array.Empty<Action>();

    public static event Action HintClicked
    {
        add => Subscribe(ref _hintClicked, value);
        remove => Unsubscribe(ref _hintClicked, value);
    }

    private static Action[] _reloadGame = Array.Empty<Action>();

    public static event Action ReloadGame
    {
        add => Subscribe(ref _reloadGame, value);
        remove => Unsubscribe(ref _reloadGame, value);
    }
    public static void OnButtonDown()
    {
        // The local keeps this array for the whole loop. With [A, B], if A unsubscribes B, B is
        // still called this once, so a handler must tolerate one call after its removal.
        var list = Volatile.Read(ref _buttonDown);
        // An empty array makes the raise do nothing. A handler that raises the same event again
        // runs a complete nested pass before this loop goes on.
        for (int i = 0; i < list.Length; i++) list[i]();
    }
    public static void OnButtonUp()
    {
        var list = Volatile.Read(ref _buttonUp);
        for (int i = 0; i < list.Length; i++) list[i]();
    }
    public static void OnButtonClicked()
    {
        var list = Volatile.Read(ref _buttonClicked);
        for (int i = 0; i < list.Length; i++) list[i]();
    }
    public static void OnPointerDown()
    {
        var list = Volatile.Read(ref _pointerDown);
        for (int i = 0; i < list.Length; i++) list[i]();
    }
    public static void OnPointerUp()
    {
        var list = Volatile.Read(ref _pointerUp);
        for (int i = 0; i < list.Length; i++) list[i]();
    }
    public static void OnPointerMove(Vector2 delta)
    {
        var list = Volatile.Read(ref _pointerMove);
        // Vector2 is a value type, so each handler gets its own copy and cannot alter what the
        // next one sees.
        for (int i = 0; i < list.Length; i++) list[i](delta);
    }
    public static void OnApplicationStarted()
    {
        var list = Volatile.Read(ref _applicationStarted);
        for (int i = 0; i < list.Length; i++) list[i]();
    }
    /// <summary>
    /// The quantity is not passed along, so a handler that needs it has to read it elsewhere.
    /// </summary>
    public static void OnHintQtyChanged()
    {
        var list = Volatile.Read(ref _hintQtyChanged);
        for (int i = 0; i < list.Length; i++) list[i]();
    }
    /// <summary>
    /// The id reaches the handlers unchanged and without a range check.
    /// </summary>
    public static void OnShapeSelected(int shapeID)
    {
        var list = Volatile.Read(ref _shapeSelected);
        for (int i = 0; i < list.Length; i++) list[i](shapeID);
    }
    public static void OnShapePlaced(int shapeID)
    {
        var list = Volatile.Read(ref _shapePlaced);
        for (int i = 0; i < list.Length; i++) list[i](shapeID);
    }
    public static void OnShapeDeselected()
    {
        var list = Volatile.Read(ref _shapeDeselected);
        for (int i = 0; i < list.Length; i++) list[i]();
    }
    public static void OnHintClicked()
    {
        var list = Volatile.Read(ref _hintClicked);
        for (int i = 0; i < list.Length; i++) list[i]();
    }
    /// <summary>
    /// Raising this leaves the subscriber lists as they are; listeners that should not outlast a
    /// reload have to unsubscribe themselves.
    /// </summary>
    public static void OnReloadGame()
    {
        var list = Volatile.Read(ref _reloadGame);
        for (int i = 0; i < list.Length; i++) list[i]();
    }
    /// <summary>Number of handlers of an event (diagnostics and tests).</summary>
    public static int SubscriberCount(string eventName) => eventName switch
    {
        nameof(ButtonDown) => Volatile.Read(ref _buttonDown).Length,
        nameof(ButtonUp) => Volatile.Read(ref _buttonUp).Length,
        nameof(ButtonClicked) => Volatile.Read(ref _buttonClicked).Length,
        nameof(PointerDown) => Volatile.Read(ref _pointerDown).Length,
        nameof(PointerDownPosition) => Volatile.Read(ref _pointerDownPosition).Length,
        nameof(PointerUp) => Volatile.Read(ref _pointerUp).Length,
        nameof(PointerMove) => Volatile.Read(ref _pointerMove).Length,
        nameof(ApplicationStarted) => Volatile.Read(ref _applicationStarted).Length,
        nameof(HintQtyChanged) => Volatile.Read(ref _hintQtyChanged).Length,
        nameof(ShapeSelected) => Volatile.Read(ref _shapeSelected).Length,
        nameof(ShapePlaced) => Volatile.Read(ref _shapePlaced).Length,
        nameof(ShapeDeselected) => Volatile.Read(ref _shapeDeselected).Length,
        nameof(HintClicked) => Volatile.Read(ref _hintClicked).Length,
        nameof(ReloadGame) => Volatile.Read(ref _reloadGame).Length,
        _ => throw new ArgumentException($"no event {eventName}", nameof(eventName)),
    };

    /// <summary>Handlers of every event together (leak checks across reloads).</summary>
    public static int TotalSubscribers =>
        _buttonDown.Length + _buttonUp.Length + _buttonClicked.Length + _pointerDown.Length + _pointerDownPosition.Length
        + _pointerUp.Length + _pointerMove.Length + _applicationStarted.Length + _hintQtyChanged.Length + _shapeSelected.Length
        + _shapePlaced.Length + _shapeDeselected.Length + _hintClicked.Length + _reloadGame.Length;

    /// <summary>
    /// Appends without a duplicate check: a handler added twice fills two entries, is called twice
    /// per raise and needs two removals.
    /// </summary>
    private static void Subscribe<T>(ref T[] slot, T? handler) where T : Delegate
    {
        // Adding null does nothing, as with an ordinary event; a stored null would make a later
        // raise throw.
        if (handler == null) return;
        while (true)
        {
            // Read again on every pass, because a lost race means the previous copy was built from
            // an outdated array.
            var old = Volatile.Read(ref slot);
            var next = new T[old.Length + 1];
            Array.Copy(old, next, old.Length);
            next[^1] = handler;
            // CompareExchange returns what it found in the slot, so getting old back means the
            // swap took place. If two threads both read [A] and the other installs [A, B] first,
            // this one gets [A, B] back, loops and installs [A, B, C]; a plain assignment would
            // lose B.
            if (ReferenceEquals(Interlocked.CompareExchange(ref slot, next, old), old)) return;
        }
    }

    // Removes the last entry equal to the handler (same target object and method).
    private static void Unsubscribe<T>(ref T[] slot, T? handler) where T : Delegate
    {
        if (handler == null) return;
        while (true)
        {
            var old = Volatile.Read(ref slot);
            // Matching uses delegate equality, so a method group matches a later one for the same
            // object and method, while a lambda should be kept in a variable to be removed
            // reliably.
            int at = Array.LastIndexOf(old, handler);
            // An unknown handler is ignored, which makes a second unsubscribe, or one that comes
            // after ResetStatics, harmless.
            if (at < 0) return;
            var next = new T[old.Length - 1];
            Array.Copy(old, 0, next, 0, at);
            // Closes the gap: for [A, B, C] with at = 1, the first copy moves A and this one moves
            // 3 - 1 - 1 = 1 entry, C, to index 1. When the last entry goes, the length is 0 and
            // nothing is copied.
            Array.Copy(old, at + 1, next, at, old.Length - at - 1);
            if (ReferenceEquals(Interlocked.CompareExchange(ref slot, next, old), old)) return;
        }
    }

    /// <summary>Empties every list (a fresh process, for tests).</summary>
    internal static void ResetStatics()
    {
        // A new event needs its slot added here as well as in SubscriberCount and
        // TotalSubscribers, or its handlers survive the reset. A raise already under way finishes
        // with the array it read.
        _buttonDown = Array.Empty<Action>();
        _buttonUp = Array.Empty<Action>();
        _buttonClicked = Array.Empty<Action>();
        _pointerDown = Array.Empty<Action>();
        _pointerDownPosition = Array.Empty<Action<Vector2>>();
        _pointerUp = Array.Empty<Action>();
        _pointerMove = Array.Empty<Action<Vector2>>();
        _applicationStarted = Array.Empty<Action>();
        _hintQtyChanged = Array.Empty<Action>();
        _shapeSelected = Array.Empty<Action<int>>();
        _shapePlaced = Array.Empty<Action<int>>();
        _shapeDeselected = Array.Empty<Action>();
        _hintClicked = Array.Empty<Action>();
        _reloadGame = Array.Empty<Action>();
    }
}
