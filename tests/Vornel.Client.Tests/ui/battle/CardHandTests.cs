using System.Numerics;
using Vornel.Engine;

namespace Vornel.Tests.BattleHud;

[Collection(GlobalState.Name)]
public class CardHandTests
{
    [Fact]
    public void Smoke()
    {
        using var b = new HudBattle();
        Assert.Equal(8, b.Hand.playCardsList.Count);
        Assert.Equal("bl_rifle", b.Slot(0).card?.uid);
    }
}
