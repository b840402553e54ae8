using Orvandel.Battle;
using Orvandel.Core;
using Orvandel.Run;
using Orvandel.State;

namespace Orvandel.Tools.Sim;

/// <summary>
/// Offers answered without a window: an offer puts its first drawn item into the bag, a picker takes the first
/// thing listed, the other screens only run their actions.
/// </summary>
public sealed class FirstItemOffers(Func<BattleManager> battleOf, ConfigManager config) : PickFirstOffers
{
    BattleManager battle => battleOf();

    public override void CreateSelectEquip(int qua, int type, Action call)
    {
        foreach (var id in LootDraws.GetEquipItems(battle, config, 1, type, qua)) battle.AddNewEquipment(id);
        call();
    }

    public override void CreateSelectWeapon(int qua, int type, Action call)
    {
        foreach (var id in LootDraws.GetWeaponItems(battle, config, 1, type, qua)) battle.AddNewWeapon(id);
        call();
    }

    public override void CreateSelectGem(int qua, Action call)
    {
        foreach (var id in LootDraws.GetGemItems(battle, config, 1, qua)) battle.AddNewGem(battle.NewGemData(id));
        call();
    }
}
