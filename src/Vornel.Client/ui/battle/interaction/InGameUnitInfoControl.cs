using Vornel.Engine;
using Vornel.Engine.UI.Text;

namespace Vornel;

/// <summary>
/// Stand-in to its contract until the in-game unit info lands: the bubble a long press on a card opens, showing the
/// card's unit name.
/// </summary>
public class InGameUnitInfoControl : ObjectControl
{
    public TextLabel? unitName;

    public Sim.Card? card => data as Sim.Card;

    protected override void OnUpdateUI()
    {
        if (unitName != null && card is { } c)
            unitName.Text = Utils.FormatTitle(Game.Texts?.GetText(c.uid + "_name", c.uid) ?? c.uid);
    }
}
