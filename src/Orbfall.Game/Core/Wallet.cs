namespace Orbfall.Game.Core;

/// <summary>
/// The player's coins and shards, and the one place they change. Every change is written to the
/// store in the frame it is made, so it is committed together with whatever else that frame
/// saves (a bought cart, a won level): the store sees each payment or purchase whole or not at
/// all, whatever frame the game is stopped in.
/// <para>
/// What the counters show can trail what the wallet holds: a change made "to be shown" (coins
/// that fly into the counter, a count-down) is decided and stored at once, and the flights then
/// reveal it piece by piece. <see cref="ShownCoins"/> and <see cref="ShownShards"/> are for
/// display only; <see cref="Coins"/> and <see cref="Shards"/> are what may be spent.
/// </para>
/// </summary>
public sealed class Wallet
{
    private readonly Action _store;
    private readonly Action _coinsChanged;
    private readonly Action _shardsChanged;
    private int _coins;
    private int _shards;

    // Decided but not yet shown: positive while a credit is still to arrive, negative while a
    // debit is still counting down.
    private long _coinsUnshown;
    private long _shardsUnshown;

    /// <param name="store">Writes the wallet into the current frame's store transaction.</param>
    /// <param name="coinsChanged">Raised when the coins or the shown coins change.</param>
    /// <param name="shardsChanged">Raised when the shards or the shown shards change.</param>
    internal Wallet(Action store, Action coinsChanged, Action shardsChanged)
    {
        _store = store;
        _coinsChanged = coinsChanged;
        _shardsChanged = shardsChanged;
    }

    /// <summary>Coins held, never below 0.</summary>
    public int Coins => _coins;

    /// <summary>Shards held, never below 0.</summary>
    public int Shards => _shards;

    /// <summary>The coins the counters show: <see cref="Coins"/> less what is still on its way in (or plus what is still counting down).</summary>
    public int ShownCoins => (int)Math.Clamp(_coins - _coinsUnshown, 0, int.MaxValue);

    /// <summary>The shards the counters show.</summary>
    public int ShownShards => (int)Math.Clamp(_shards - _shardsUnshown, 0, int.MaxValue);

    /// <summary>Adds coins and shards (negative amounts are refused). With <paramref name="showLater"/> the counters show them only as <see cref="RevealCoins"/> and <see cref="RevealShards"/> are called.</summary>
    public void Credit(int coins, int shards = 0, bool showLater = false)
    {
        if (coins < 0) throw new ArgumentOutOfRangeException(nameof(coins), coins, $"{nameof(Wallet)}.{nameof(Credit)}: a credit is not negative.");
        if (shards < 0) throw new ArgumentOutOfRangeException(nameof(shards), shards, $"{nameof(Wallet)}.{nameof(Credit)}: a credit is not negative.");
        if (coins == 0 && shards == 0) return;
        var c = Add(_coins, coins);
        var s = Add(_shards, shards);
        if (showLater)
        {
            _coinsUnshown += c - _coins;
            _shardsUnshown += s - _shards;
        }
        Change(c, s);
    }

    /// <summary>
    /// Takes <paramref name="coins"/> and <paramref name="shards"/> when the wallet holds both, and
    /// in the same frame runs <paramref name="alongside"/> (what the payment buys: a cart's
    /// record, say), so the two are stored together. Returns false and changes nothing otherwise.
    /// </summary>
    public bool TrySpend(int coins, int shards = 0, bool showLater = false, Action? alongside = null)
    {
        if (coins < 0 || shards < 0 || coins > _coins || shards > _shards) return false;
        if (showLater)
        {
            _coinsUnshown -= coins;
            _shardsUnshown -= shards;
        }
        Change(_coins - coins, _shards - shards, alongside: alongside);
        return true;
    }

    /// <summary>Takes up to <paramref name="shards"/> shards (never below 0) and returns how many were taken.</summary>
    public int TakeShards(int shards)
    {
        if (shards <= 0) return 0;
        var taken = Math.Min(shards, _shards);
        Change(_coins, _shards - taken);
        return taken;
    }

    /// <summary>Shows up to <paramref name="n"/> more coins of what was decided but not yet shown (a coin arrived, the count-down moved on).</summary>
    public void RevealCoins(int n = 1)
    {
        if (n <= 0 || _coinsUnshown == 0) return;
        _coinsUnshown = _coinsUnshown > 0 ? Math.Max(0, _coinsUnshown - n) : Math.Min(0, _coinsUnshown + n);
        _coinsChanged();
    }

    /// <summary>Shows up to <paramref name="n"/> more shards of what was decided but not yet shown.</summary>
    public void RevealShards(int n)
    {
        if (n <= 0 || _shardsUnshown == 0) return;
        _shardsUnshown = _shardsUnshown > 0 ? Math.Max(0, _shardsUnshown - n) : Math.Min(0, _shardsUnshown + n);
        _shardsChanged();
    }

    /// <summary>The counters catch up with the wallet (an animation ended or was cut short by a scene change).</summary>
    public void RevealAll()
    {
        var coins = _coinsUnshown != 0;
        var shards = _shardsUnshown != 0;
        _coinsUnshown = 0;
        _shardsUnshown = 0;
        if (coins) _coinsChanged();
        if (shards) _shardsChanged();
    }

    /// <summary>Sets both amounts outright and shows them (a load, a reset, a development shortcut); negative amounts become 0.</summary>
    internal void Set(int coins, int shards, bool store = true)
    {
        _coinsUnshown = 0;
        _shardsUnshown = 0;
        Change(Math.Max(0, coins), Math.Max(0, shards), store, force: true);
    }

    private void Change(int coins, int shards, bool store = true, bool force = false, Action? alongside = null)
    {
        var coinsChanged = force || coins != _coins;
        var shardsChanged = force || shards != _shards;
        _coins = coins;
        _shards = shards;
        // What the payment buys is in place before anyone hears of the payment.
        alongside?.Invoke();
        if (store) _store();
        if (coinsChanged) _coinsChanged();
        if (shardsChanged) _shardsChanged();
    }

    private static int Add(int a, int b) => (int)Math.Min(int.MaxValue, (long)a + b);
}
