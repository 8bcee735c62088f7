/*
 * Set gives the round field and its 400 list entries one same number, then marks the node dirty
 * for the caller's Flush.
 */
using ostrum;

namespace tests;

/// <summary>The kill test's save node.</summary>
public sealed class RoundNode : SavedData
{
    public const int Copies = 400;

    public readonly RoundRecord record = new();

    public RoundNode() : base("kill_test") => SetData(record);

    public void Set(int round)
    {
        record.round = round;
        record.copies.Clear();
        for (var i = 0; i < Copies; i++) record.copies.Add(round);
        SetDirty();
    }
}
