namespace Brindlemoor;

/// <summary>
/// The gold of a won stage: counted while the success sequence runs, paid into the purse once, and doubled (paid
/// once more) at most once after that.
/// </summary>
public sealed class ResultGold
{
    private readonly Action<int> _purse;
    private bool _paid, _doubled;

    /// <param name="purse">Takes a payment of gold (above 0).</param>
    public ResultGold(Action<int> purse) { _purse = purse; }

    /// <summary>Gold the result has counted so far (twice that once doubled).</summary>
    public int Counted { get; private set; }
    /// <summary>Gold paid into the purse, over every result of the board.</summary>
    public int Paid { get; private set; }
    public bool IsPaid => _paid;

    /// <summary>A new result starts: nothing counted, nothing paid for it yet.</summary>
    public void Restart()
    {
        Counted = 0;
        _paid = _doubled = false;
    }

    public void Count(int gold) => Counted += gold;

    /// <summary>Raises the count to <paramref name="gold"/> when it is below.</summary>
    public void RaiseTo(int gold) => Counted = Math.Max(gold, Counted);

    /// <summary>Pays what was counted; a second call pays nothing.</summary>
    public void PayOnce()
    {
        if (_paid) return;
        _paid = true;
        Pay(Counted);
    }

    /// <summary>Pays the count once more and records twice the amount; only after the payment and only once.</summary>
    public bool Double()
    {
        if (!_paid || _doubled) return false;
        _doubled = true;
        Pay(Counted);
        Counted *= 2;
        return true;
    }

    private void Pay(int amount)
    {
        if (amount <= 0) return;
        Paid += amount;
        _purse(amount);
    }
}
