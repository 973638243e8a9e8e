/*
 * Holds only enums, with no logic: battle modes, kinds of change in the shop, warehouse and battle
 * UI, menu panels, goods types, and the reasons goods come and go. Each enum numbers its members
 * explicitly from 0 without gaps, so reordering the lines changes no value, while renumbering
 * changes what a stored or cast number means. They are not flag sets: a value names one choice,
 * and a field left at its default holds the member numbered 0.
 */
namespace Game;

/// <summary>The kind of battle being prepared or played.</summary>
public enum BattleGameModes { Normal = 0, Dungeon = 1, Uncharted = 2 }

public enum ShopChanges { All = 0, WeaponBuy = 1, SkinBuy = 2, MercBuy = 3 }

/// <summary>
/// The numbers are not bits, so two changes cannot be joined with |: WeaponAddRemove | WeaponEquip
/// is 1 | 2 = 3, which is SkinAddRemove.
/// </summary>
public enum WareHouseChanges
{
    All = 0, WeaponAddRemove = 1, WeaponEquip = 2, SkinAddRemove = 3, SkinEquip = 4, MercAddRemove = 5, MercEquip = 6,
    FragmentAddRemove = 7, FragmentAmountChange = 8, PropAddRemove = 9, PropAmountChange = 10, PartAddRemove = 11, PartAmountChange = 12,
}

public enum BattleUIChanges { All = 0, RpgChange = 1, GrenadeChange = 2, AidChange = 3, ReviveChange = 4 }

public enum BattleUIChangeReason { Refresh = 0, Add = 1, Cost = 2 }

/// <summary>The 22 menu panels.</summary>
public enum PanelStack
{
    OpenStory = 0, Login = 1, Main = 2, Loading = 3, Lottery = 4, Vip = 5, CharInfo = 6, MercSelect = 7, MercUp = 8,
    Warehouse = 9, Option = 10, Contact = 11, Shop = 12, BuyDiamond = 13, Task = 14, LevelSelect = 15, DungeonSelect = 16,
    PreBattleNormal = 17, PreBattleDungeon = 18, Dailogue = 19, Leaderboard = 20, InBattle = 21,
}

/// <summary>What kind of thing a goods id names.</summary>
public enum GoodsTypes { Unknown = 0, Prop = 1, Weapon = 2, WeaponFragment = 3, Skin = 4, Merc = 5, RandomBox = 6 }

/// <summary>Why goods are granted.</summary>
public enum GoodsReasons
{
    CostCashBuyPoster = 0, CostCashBuyPack = 1, CostCashBuyDiamond = 2, CostCashBuyCoin = 3, CostCashBuyMagic = 4,
    CostCashRevive = 5, CostCashOneKeyMax = 6, CostCoinBuy = 7, CostDiamondBuy = 8, CostDiamondBuyPack = 9,
    GateRewardRake = 10, GateReward = 11, DungeonReward = 12, UnchartedReward = 13, SellWeapon = 14, DailyRewardFree = 15,
    DailyRewardVip = 16, DailyRewardMonthCard = 17, LotteryRewardSingle = 18, LotteryRewardAdv = 19, RedeemReward = 20,
    TaskReward = 21, VideoADReward = 22, OneTimeRewardVip = 23, FragmentExchange = 24, BattleKillReward = 25, ChooseCardReward = 26,
}

/// <summary>Why goods are spent.</summary>
public enum GoodsCostReasons
{
    /// <summary>
    /// The numbering is separate from GoodsReasons, so a cast between the two changes the meaning:
    /// FragmentExchange is 7 here but 24 there, where 7 is CostCoinBuy.
    /// </summary>
    MercLevelUp = 0, EquipLevelUp = 1, WeaponLevelUp = 2, WeaponStarUp = 3, RakeLevel = 4, LotterySingle = 5, LotteryAdv = 6,
    FragmentExchange = 7, StartBattle = 8, ContinueDungeon = 9, ShopBuy = 10, PackBuy = 11, EnergyBuy = 12, CoinBuy = 13,
    PropBuy = 14, Battle = 15,
}

/// <summary>The VIP privileges.</summary>
public enum VipCheckTypes
{
    DailyBuyEnergy = 0, DailyRakeCard = 1, RakeOneKey1 = 2, RakeOneKey2 = 3, RakeInstant = 4, FreeRevive1 = 5, FreeRevive2 = 6,
    FreeRevive3 = 7, ExpPlus1 = 8, CoinPlus1 = 9, ExpPlus2 = 10, UnchartedCount = 11, UnchartedPlus1 = 12, UnchartedPlus2 = 13,
}
