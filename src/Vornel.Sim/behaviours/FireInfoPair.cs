namespace Vornel.Sim;

/// <summary>
/// Two shot records handed out in turn, so that a new shot sequence never shares the record of the one before,
/// without allocating one per sequence. Both are made with the pair, that is with the behaviour that owns it.
/// </summary>
internal sealed class FireInfoPair
{
    private Attack.FireInfo _a = new Attack.FireInfo();
    private Attack.FireInfo _b = new Attack.FireInfo();
    private bool _nextIsB;

    /// <param name="fireInUse">A fire state still holds a record: hand out a new one rather than reset it.</param>
    public Attack.FireInfo Next(bool fireInUse)
    {
        _nextIsB = !_nextIsB;
        Attack.FireInfo fresh = _nextIsB ? _b : _a;
        if (fireInUse)
        {
            fresh = new Attack.FireInfo();
        }
        else
        {
            fresh.Reset();
        }
        if (_nextIsB)
        {
            _b = fresh;
        }
        else
        {
            _a = fresh;
        }
        return fresh;
    }
}
