/*
 * Names the language keys that code passes to DataMsg.GetLang, so that a mistyped key fails to
 * compile instead of failing at lookup. Each constant's value is its own name, and CatalogueKeys
 * lists the same 173 keys in the same order for code that has to walk them all. The two lists are
 * kept in step by hand: a new key needs a constant and an array entry at the matching place. The
 * array is readonly only as a reference, so callers share its elements and must not write to them.
 */
namespace Game;

public static partial class DataMsg
{
    /// <summary>
    /// The string is what gets looked up, so it has to match the language data; renaming only the
    /// constant leaves lookups unchanged. Being const, the value is compiled into its users, and
    /// another assembly that uses it must be rebuilt after a change.
    /// </summary>
    public const string TIP_BTN_OK = "TIP_BTN_OK";
    public const string TIP_BTN_BUY = "TIP_BTN_BUY";
    public const string TIP_BTN_GET = "TIP_BTN_GET";
    public const string TIP_BTN_RUSH_BUY = "TIP_BTN_RUSH_BUY";
    /// <summary>
    /// A number at the end of a name is simply part of the key. Each numbered key is a separate
    /// entry, with no fallback from one to the next in this class.
    /// </summary>
    public const string TIP_BUY_PRICE1 = "TIP_BUY_PRICE1";
    public const string TIP_BUY_PRICE2 = "TIP_BUY_PRICE2";
    public const string TIP_BUY_MONTH_CARD = "TIP_BUY_MONTH_CARD";
    public const string TIP_BUY_PROP_GOT = "TIP_BUY_PROP_GOT";
    public const string TIP_DAY = "TIP_DAY";
    public const string TIP_EQUIP_UP1 = "TIP_EQUIP_UP1";
    public const string TIP_EQUIP_UP2 = "TIP_EQUIP_UP2";
    public const string TIP_EQUIP_UP3 = "TIP_EQUIP_UP3";
    public const string TIP_EQUIP_UP4 = "TIP_EQUIP_UP4";
    public const string TIP_CHECK_TIME_SUCC = "TIP_CHECK_TIME_SUCC";
    public const string TIP_CHECK_TIME_ERROR = "TIP_CHECK_TIME_ERROR";
    public const string TIP_DIAMOND_CONTINUE1 = "TIP_DIAMOND_CONTINUE1";
    public const string TIP_LEVEL_UP_DIAMOND1 = "TIP_LEVEL_UP_DIAMOND1";
    /// <summary>
    /// The digit differs between the level and star variants: LEVEL_UP_DIAMOND1 stands beside
    /// STAR_UP_DIAMOND2, and the COIN pair is numbered the same way. Swapping LEVEL for STAR in a
    /// name is therefore not enough to get the other key.
    /// </summary>
    public const string TIP_STAR_UP_DIAMOND2 = "TIP_STAR_UP_DIAMOND2";
    public const string TIP_LEVEL_UP_COIN1 = "TIP_LEVEL_UP_COIN1";
    public const string TIP_STAR_UP_COIN2 = "TIP_STAR_UP_COIN2";
    public const string TIP_STAR_UP_MATERIAL1 = "TIP_STAR_UP_MATERIAL1";
    public const string TIP_STAR_UP_TOP1 = "TIP_STAR_UP_TOP1";
    public const string TIP_LEVEL_UP_PART1 = "TIP_LEVEL_UP_PART1";
    public const string TIP_BUY_LOTTERY1 = "TIP_BUY_LOTTERY1";
    public const string TIP_BUY_LOTTERY2 = "TIP_BUY_LOTTERY2";
    public const string TIP_UNLOCK_DUNGEON = "TIP_UNLOCK_DUNGEON";
    public const string TIP_UNLOCK_UNCHARTED = "TIP_UNLOCK_UNCHARTED";
    public const string TIP_BUY_SUCC1 = "TIP_BUY_SUCC1";
    public const string TIP_BUY_FAIL_COIN1 = "TIP_BUY_FAIL_COIN1";
    public const string TIP_BUY_FAIL_DIAMOND1 = "TIP_BUY_FAIL_DIAMOND1";
    public const string TIP_RESET_TIME = "TIP_RESET_TIME";
    /// <summary>
    /// Distinct from TIP_BUY_SUCC1 above; the two names differ only by CHECK.
    /// </summary>
    public const string TIP_BUY_CHECK_SUCC1 = "TIP_BUY_CHECK_SUCC1";
    public const string TIP_REWARD1 = "TIP_REWARD1";
    public const string TIP_VIP_BUY_ENERGY = "TIP_VIP_BUY_ENERGY";
    public const string TIP_VIP_RAKE_INSTANT = "TIP_VIP_RAKE_INSTANT";
    public const string TIP_VIP_RAKE_ONEKEY1 = "TIP_VIP_RAKE_ONEKEY1";
    public const string TIP_VIP_RAKE_ONEKEY2 = "TIP_VIP_RAKE_ONEKEY2";
    public const string TIP_RAKE_CARD = "TIP_RAKE_CARD";
    public const string TIP_RAKE_ENERGY = "TIP_RAKE_ENERGY";
    public const string TIP_RAKE_CHANCE = "TIP_RAKE_CHANCE";
    public const string TIP_DAILY_ITEM = "TIP_DAILY_ITEM";
    public const string TIP_LOCK_MERC1 = "TIP_LOCK_MERC1";
    /// <summary>
    /// There is no constant numbered 2 between this and TIP_LOCK_MERC1, so code that counts through
    /// the numbers would ask for a key that is not listed.
    /// </summary>
    public const string TIP_LOCK_MERC3 = "TIP_LOCK_MERC3";
    public const string TIP_MERC_NO_BATTLE = "TIP_MERC_NO_BATTLE";
    public const string TIP_MERC_NO_STARUP = "TIP_MERC_NO_STARUP";
    public const string TIP_MERC_NO_WEAPON = "TIP_MERC_NO_WEAPON";
    public const string TIP_MERC_STARUP_COUNT_ERROR = "TIP_MERC_STARUP_COUNT_ERROR";
    /// <summary>
    /// The spelling EQUIPING, like EQUIPED in the keys below, is part of the key. Changing it means
    /// changing the constant, the array entry and the language data together.
    /// </summary>
    public const string TIP_WEAPON_EQUIPING = "TIP_WEAPON_EQUIPING";
    public const string TIP_WEAPON_MERC_EQUIPED = "TIP_WEAPON_MERC_EQUIPED";
    public const string TIP_WEAPON_MAIN_EQUIPED = "TIP_WEAPON_MAIN_EQUIPED";
    public const string TIP_WEAPON_ASSIST_EQUIPED = "TIP_WEAPON_ASSIST_EQUIPED";
    public const string TIP_MERC_EXP_LACK = "TIP_MERC_EXP_LACK";
    public const string TIP_MERC_COIN_LACK = "TIP_MERC_COIN_LACK";
    public const string TIP_MERC_UP1 = "TIP_MERC_UP1";
    public const string TIP_GIFT_EVENT_QQ = "TIP_GIFT_EVENT_QQ";
    public const string TIP_GIFT_EVENT_PHONE = "TIP_GIFT_EVENT_PHONE";
    /// <summary>
    /// Sentence for a plain kill count, used by both CondPass and CondStar.NormalKill, so a new
    /// wording shows in pass goals and star goals alike. Its "{0}" takes the count or progress,
    /// such as "3/10", and an optional "{1}" takes the noun; without "{1}" the noun is put at the
    /// end.
    /// </summary>
    public const string TIP_PASS_KILL_MSG_COND1 = "TIP_PASS_KILL_MSG_COND1";
    /// <summary>
    /// Sentence for CondStar.ComboKill, filled in the same way as COND1.
    /// </summary>
    public const string TIP_PASS_KILL_MSG_COND2 = "TIP_PASS_KILL_MSG_COND2";
    /// <summary>
    /// Sentence for CondStar.HeadKill, filled in the same way as COND1.
    /// </summary>
    public const string TIP_PASS_KILL_MSG_COND3 = "TIP_PASS_KILL_MSG_COND3";
    /// <summary>
    /// Noun for the Identity role type when a goal is special. It sits outside the MSG1 series that
    /// holds the other nouns.
    /// </summary>
    public const string TIP_PASS_KILL_MSG0 = "TIP_PASS_KILL_MSG0";
    /// <summary>
    /// Noun for goals that are not special, whatever their role type. Like the other nouns it
    /// passes through Localization.PluralForm, so its text may carry plural forms.
    /// </summary>
    public const string TIP_PASS_KILL_MSG1_1 = "TIP_PASS_KILL_MSG1_1";
    /// <summary>
    /// From here to MSG1_16 each key is the noun for one role type, paired by the switch in
    /// CondStar.KillStringFromat. The suffix is not computed from the enum, so reordering
    /// RoundRoleType does no harm, but renumbering these keys means editing that switch.
    /// </summary>
    public const string TIP_PASS_KILL_MSG1_2 = "TIP_PASS_KILL_MSG1_2";
    public const string TIP_PASS_KILL_MSG1_3 = "TIP_PASS_KILL_MSG1_3";
    public const string TIP_PASS_KILL_MSG1_4 = "TIP_PASS_KILL_MSG1_4";
    public const string TIP_PASS_KILL_MSG1_5 = "TIP_PASS_KILL_MSG1_5";
    public const string TIP_PASS_KILL_MSG1_6 = "TIP_PASS_KILL_MSG1_6";
    public const string TIP_PASS_KILL_MSG1_7 = "TIP_PASS_KILL_MSG1_7";
    public const string TIP_PASS_KILL_MSG1_8 = "TIP_PASS_KILL_MSG1_8";
    /// <summary>
    /// Noun for EnemyBoss inside a counted goal; the pass goal of killing all bosses uses the whole
    /// sentence in MSG6 instead.
    /// </summary>
    public const string TIP_PASS_KILL_MSG1_9 = "TIP_PASS_KILL_MSG1_9";
    public const string TIP_PASS_KILL_MSG1_10 = "TIP_PASS_KILL_MSG1_10";
    public const string TIP_PASS_KILL_MSG1_11 = "TIP_PASS_KILL_MSG1_11";
    public const string TIP_PASS_KILL_MSG1_12 = "TIP_PASS_KILL_MSG1_12";
    public const string TIP_PASS_KILL_MSG1_13 = "TIP_PASS_KILL_MSG1_13";
    public const string TIP_PASS_KILL_MSG1_14 = "TIP_PASS_KILL_MSG1_14";
    public const string TIP_PASS_KILL_MSG1_15 = "TIP_PASS_KILL_MSG1_15";
    /// <summary>
    /// Last of the nouns. Another role type needs a constant, an array entry and an arm in
    /// KillStringFromat; without the arm the noun is empty and the goal does not say what to kill.
    /// </summary>
    public const string TIP_PASS_KILL_MSG1_16 = "TIP_PASS_KILL_MSG1_16";
    /// <summary>
    /// Sentence for the time goal. Only "{0}" is replaced, by the limit in culture-independent
    /// form, so 90.5 is written with a point in all languages.
    /// </summary>
    public const string TIP_PASS_KILL_MSG2 = "TIP_PASS_KILL_MSG2";
    /// <summary>
    /// Sentence for the health goal. The code puts in the bare number, so any percent sign has to
    /// come from the text.
    /// </summary>
    public const string TIP_PASS_KILL_MSG3 = "TIP_PASS_KILL_MSG3";
    /// <summary>
    /// Sentence for the item goal. Its plural form is chosen by the target count first; then "{0}"
    /// takes that count and "{1}" the item's name.
    /// </summary>
    public const string TIP_PASS_KILL_MSG4 = "TIP_PASS_KILL_MSG4";
    /// <summary>
    /// Complete sentence for CondPassType.KillAllEnemy. It is shown as it stands, so a placeholder
    /// in it would reach the player unfilled.
    /// </summary>
    public const string TIP_PASS_KILL_MSG5 = "TIP_PASS_KILL_MSG5";
    /// <summary>
    /// Complete sentence for CondPassType.KillAllBoss, also shown with nothing filled in.
    /// </summary>
    public const string TIP_PASS_KILL_MSG6 = "TIP_PASS_KILL_MSG6";
    public const string TIP_FRAGMENT = "TIP_FRAGMENT";
    public const string TIP_HARD1 = "TIP_HARD1";
    public const string TIP_HARD2 = "TIP_HARD2";
    public const string TIP_HARD3 = "TIP_HARD3";
    public const string TIP_BOX_INFO1 = "TIP_BOX_INFO1";
    public const string TIP_BOX_INFO2 = "TIP_BOX_INFO2";
    public const string TIP_BOX_INFO3 = "TIP_BOX_INFO3";
    public const string TIP_BOX_INFO4 = "TIP_BOX_INFO4";
    public const string TIP_UNKNOWN = "TIP_UNKNOWN";
    public const string TIP_FROM1 = "TIP_FROM1";
    public const string TIP_FROM2 = "TIP_FROM2";
    public const string TIP_FROM3 = "TIP_FROM3";
    public const string TIP_FROM4 = "TIP_FROM4";
    public const string TIP_THE_ROUND = "TIP_THE_ROUND";
    public const string TIP_THE_LEVEL = "TIP_THE_LEVEL";
    /// <summary>
    /// The partner of this key is TIP_THE_LEVEL, with no digit; there is no TIP_THE_LEVEL1.
    /// TIP_FREE and TIP_FREE2 are named in the same way.
    /// </summary>
    public const string TIP_THE_LEVEL2 = "TIP_THE_LEVEL2";
    public const string TIP_BULLET_INFINITE = "TIP_BULLET_INFINITE";
    /// <summary>
    /// The weapon words are plain strings with no tie to WeaponTypes in this class, so adding a
    /// weapon type does not bring a key with it.
    /// </summary>
    public const string TIP_WEAPON_RIFLE = "TIP_WEAPON_RIFLE";
    public const string TIP_WEAPON_SNIPE = "TIP_WEAPON_SNIPE";
    public const string TIP_WEAPON_GRENADE = "TIP_WEAPON_GRENADE";
    public const string TIP_WEAPON_RPG = "TIP_WEAPON_RPG";
    public const string TIP_WEAPON_KNIFE = "TIP_WEAPON_KNIFE";
    public const string TIP_WEAPON_GATLING = "TIP_WEAPON_GATLING";
    public const string TIP_WEAPON_SCATTER = "TIP_WEAPON_SCATTER";
    public const string TIP_WEAPON_EMPTY = "TIP_WEAPON_EMPTY";
    /// <summary>
    /// This series stops at 7, while weapon data has members numbered P12 and P13, so a member's
    /// number cannot simply be turned into a key.
    /// </summary>
    public const string TIP_WEAPON_P1 = "TIP_WEAPON_P1";
    public const string TIP_WEAPON_P2 = "TIP_WEAPON_P2";
    public const string TIP_WEAPON_P3 = "TIP_WEAPON_P3";
    public const string TIP_WEAPON_P4 = "TIP_WEAPON_P4";
    public const string TIP_WEAPON_P5 = "TIP_WEAPON_P5";
    public const string TIP_WEAPON_P6 = "TIP_WEAPON_P6";
    public const string TIP_WEAPON_P7 = "TIP_WEAPON_P7";
    public const string TIP_FREE = "TIP_FREE";
    public const string TIP_FREE2 = "TIP_FREE2";
    public const string TIP_POWER = "TIP_POWER";
    public const string TIP_UNLOCK_MSG1 = "TIP_UNLOCK_MSG1";
    public const string TIP_UNLOCK_MSG2 = "TIP_UNLOCK_MSG2";
    public const string TIP_UNLOCK_MSG3 = "TIP_UNLOCK_MSG3";
    public const string TIP_UNLOCK_MSG4 = "TIP_UNLOCK_MSG4";
    public const string TIP_COST_ENERGY = "TIP_COST_ENERGY";
    public const string TIP_RAKE_MSG1 = "TIP_RAKE_MSG1";
    public const string TIP_RAKE_MSG2 = "TIP_RAKE_MSG2";
    public const string TIP_RAKE_ROUND = "TIP_RAKE_ROUND";
    public const string TIP_NO_EQUIPED = "TIP_NO_EQUIPED";
    public const string TIP_NO_SELECTED = "TIP_NO_SELECTED";
    public const string TIP_HAS = "TIP_HAS";
    public const string TIP_DISCOUNT = "TIP_DISCOUNT";
    public const string TIP_COST_BUY1 = "TIP_COST_BUY1";
    public const string TIP_COST_BUY2 = "TIP_COST_BUY2";
    /// <summary>
    /// The series runs from 1 to 14 without a gap, so a key joined from "TIP_VIP_PRVL_" and a
    /// number matches a constant for those numbers only.
    /// </summary>
    public const string TIP_VIP_PRVL_1 = "TIP_VIP_PRVL_1";
    public const string TIP_VIP_PRVL_2 = "TIP_VIP_PRVL_2";
    public const string TIP_VIP_PRVL_3 = "TIP_VIP_PRVL_3";
    public const string TIP_VIP_PRVL_4 = "TIP_VIP_PRVL_4";
    public const string TIP_VIP_PRVL_5 = "TIP_VIP_PRVL_5";
    public const string TIP_VIP_PRVL_6 = "TIP_VIP_PRVL_6";
    public const string TIP_VIP_PRVL_7 = "TIP_VIP_PRVL_7";
    public const string TIP_VIP_PRVL_8 = "TIP_VIP_PRVL_8";
    public const string TIP_VIP_PRVL_9 = "TIP_VIP_PRVL_9";
    /// <summary>
    /// Kept in number order here and in the array. Sorting the names as text would move 10 to 14
    /// between 1 and 2.
    /// </summary>
    public const string TIP_VIP_PRVL_10 = "TIP_VIP_PRVL_10";
    public const string TIP_VIP_PRVL_11 = "TIP_VIP_PRVL_11";
    public const string TIP_VIP_PRVL_12 = "TIP_VIP_PRVL_12";
    public const string TIP_VIP_PRVL_13 = "TIP_VIP_PRVL_13";
    public const string TIP_VIP_PRVL_14 = "TIP_VIP_PRVL_14";
    /// <summary>
    /// The prefix TIP_EQUIP_ is shared with TIP_EQUIP_UP1 to TIP_EQUIP_UP4, so a search by prefix
    /// picks up both groups.
    /// </summary>
    public const string TIP_EQUIP_POWER = "TIP_EQUIP_POWER";
    public const string TIP_EQUIP_HP = "TIP_EQUIP_HP";
    public const string TIP_EQUIP_AC = "TIP_EQUIP_AC";
    public const string TIP_EQUIP_CRT = "TIP_EQUIP_CRT";
    public const string TIP_EQUIP_RELOAD = "TIP_EQUIP_RELOAD";
    public const string TIP_EQUIP_ATTACK = "TIP_EQUIP_ATTACK";
    /// <summary>
    /// This whole key is also the start of the TIP_LEVEL_UP_ names, so it has to be compared as a
    /// full string and not as a prefix.
    /// </summary>
    public const string TIP_LEVEL = "TIP_LEVEL";
    public const string TIP_REVIVE = "TIP_REVIVE";
    public const string TIP_PRICE_LOADING = "TIP_PRICE_LOADING";
    public const string TIP_REBATE_RULE1 = "TIP_REBATE_RULE1";
    public const string TIP_REBATE_RULE2 = "TIP_REBATE_RULE2";
    public const string TIP_REBATE_RULE3 = "TIP_REBATE_RULE3";
    public const string TIP_CLOUD_SAVE_LOGIN = "TIP_CLOUD_SAVE_LOGIN";
    public const string TIP_CLOUD_SAVE_LOGIN_DONE = "TIP_CLOUD_SAVE_LOGIN_DONE";
    public const string TIP_CLOUD_SAVE_LOGIN_ERROR = "TIP_CLOUD_SAVE_LOGIN_ERROR";
    public const string TIP_CLOUD_SAVE_SAVING = "TIP_CLOUD_SAVE_SAVING";
    public const string TIP_CLOUD_SAVE_LOADING = "TIP_CLOUD_SAVE_LOADING";
    /// <summary>
    /// The second SAVE names the operation, as LOAD does in the next key. Saving and loading each
    /// have CONFIRM and DONE keys of their own, but the only error key besides the login one is the
    /// shared OP_ERROR.
    /// </summary>
    public const string TIP_CLOUD_SAVE_SAVE_CONFIRM = "TIP_CLOUD_SAVE_SAVE_CONFIRM";
    public const string TIP_CLOUD_SAVE_LOAD_CONFIRM = "TIP_CLOUD_SAVE_LOAD_CONFIRM";
    public const string TIP_CLOUD_SAVE_OP_ERROR = "TIP_CLOUD_SAVE_OP_ERROR";
    public const string TIP_CLOUD_SAVE_SAVE_DONE = "TIP_CLOUD_SAVE_SAVE_DONE";
    public const string TIP_CLOUD_SAVE_LOAD_DONE = "TIP_CLOUD_SAVE_LOAD_DONE";
    public const string TIP_CLOUD_SAVE_OP_DONE = "TIP_CLOUD_SAVE_OP_DONE";
    public const string TIP_REDEEM_LOADING = "TIP_REDEEM_LOADING";
    public const string TIP_REDEEM_OK = "TIP_REDEEM_OK";
    public const string TIP_REDEEM_ERROR = "TIP_REDEEM_ERROR";
    /// <summary>
    /// Separate from TIP_REDEEM_ERROR, so the caller has to choose between the two when a redeem
    /// fails.
    /// </summary>
    public const string TIP_REDEEM_NET_ERROR = "TIP_REDEEM_NET_ERROR";
    public const string TIP_LEADERBOARD_REFRESHTIME = "TIP_LEADERBOARD_REFRESHTIME";
    /// <summary>
    /// The array below ends with this key, so one added after it goes at the end of both lists. The
    /// compiler reports an array entry whose constant was removed, but not a constant that was
    /// never added to the array.
    /// </summary>
    public const string TIP_COMMON_LOADING = "TIP_COMMON_LOADING";

    /// <summary>Every key above, in declaration order.</summary>
    public static readonly string[] CatalogueKeys =
    {
        TIP_BTN_OK, TIP_BTN_BUY, TIP_BTN_GET, TIP_BTN_RUSH_BUY,
        TIP_BUY_PRICE1, TIP_BUY_PRICE2, TIP_BUY_MONTH_CARD, TIP_BUY_PROP_GOT,
        TIP_DAY, TIP_EQUIP_UP1, TIP_EQUIP_UP2, TIP_EQUIP_UP3,
        TIP_EQUIP_UP4, TIP_CHECK_TIME_SUCC, TIP_CHECK_TIME_ERROR, TIP_DIAMOND_CONTINUE1,
        TIP_LEVEL_UP_DIAMOND1, TIP_STAR_UP_DIAMOND2, TIP_LEVEL_UP_COIN1, TIP_STAR_UP_COIN2,
        TIP_STAR_UP_MATERIAL1, TIP_STAR_UP_TOP1, TIP_LEVEL_UP_PART1, TIP_BUY_LOTTERY1,
        TIP_BUY_LOTTERY2, TIP_UNLOCK_DUNGEON, TIP_UNLOCK_UNCHARTED, TIP_BUY_SUCC1,
        TIP_BUY_FAIL_COIN1, TIP_BUY_FAIL_DIAMOND1, TIP_RESET_TIME, TIP_BUY_CHECK_SUCC1,
        TIP_REWARD1, TIP_VIP_BUY_ENERGY, TIP_VIP_RAKE_INSTANT, TIP_VIP_RAKE_ONEKEY1,
        TIP_VIP_RAKE_ONEKEY2, TIP_RAKE_CARD, TIP_RAKE_ENERGY, TIP_RAKE_CHANCE,
        TIP_DAILY_ITEM, TIP_LOCK_MERC1, TIP_LOCK_MERC3, TIP_MERC_NO_BATTLE,
        TIP_MERC_NO_STARUP, TIP_MERC_NO_WEAPON, TIP_MERC_STARUP_COUNT_ERROR, TIP_WEAPON_EQUIPING,
        TIP_WEAPON_MERC_EQUIPED, TIP_WEAPON_MAIN_EQUIPED, TIP_WEAPON_ASSIST_EQUIPED, TIP_MERC_EXP_LACK,
        TIP_MERC_COIN_LACK, TIP_MERC_UP1, TIP_GIFT_EVENT_QQ, TIP_GIFT_EVENT_PHONE,
        TIP_PASS_KILL_MSG_COND1, TIP_PASS_KILL_MSG_COND2, TIP_PASS_KILL_MSG_COND3, TIP_PASS_KILL_MSG0,
        TIP_PASS_KILL_MSG1_1, TIP_PASS_KILL_MSG1_2, TIP_PASS_KILL_MSG1_3, TIP_PASS_KILL_MSG1_4,
        TIP_PASS_KILL_MSG1_5, TIP_PASS_KILL_MSG1_6, TIP_PASS_KILL_MSG1_7, TIP_PASS_KILL_MSG1_8,
        TIP_PASS_KILL_MSG1_9, TIP_PASS_KILL_MSG1_10, TIP_PASS_KILL_MSG1_11, TIP_PASS_KILL_MSG1_12,
        TIP_PASS_KILL_MSG1_13, TIP_PASS_KILL_MSG1_14, TIP_PASS_KILL_MSG1_15, TIP_PASS_KILL_MSG1_16,
        TIP_PASS_KILL_MSG2, TIP_PASS_KILL_MSG3, TIP_PASS_KILL_MSG4, TIP_PASS_KILL_MSG5,
        TIP_PASS_KILL_MSG6, TIP_FRAGMENT, TIP_HARD1, TIP_HARD2,
        TIP_HARD3, TIP_BOX_INFO1, TIP_BOX_INFO2, TIP_BOX_INFO3,
        TIP_BOX_INFO4, TIP_UNKNOWN, TIP_FROM1, TIP_FROM2,
        TIP_FROM3, TIP_FROM4, TIP_THE_ROUND, TIP_THE_LEVEL,
        TIP_THE_LEVEL2, TIP_BULLET_INFINITE, TIP_WEAPON_RIFLE, TIP_WEAPON_SNIPE,
        TIP_WEAPON_GRENADE, TIP_WEAPON_RPG, TIP_WEAPON_KNIFE, TIP_WEAPON_GATLING,
        TIP_WEAPON_SCATTER, TIP_WEAPON_EMPTY, TIP_WEAPON_P1, TIP_WEAPON_P2,
        TIP_WEAPON_P3, TIP_WEAPON_P4, TIP_WEAPON_P5, TIP_WEAPON_P6,
        TIP_WEAPON_P7, TIP_FREE, TIP_FREE2, TIP_POWER,
        TIP_UNLOCK_MSG1, TIP_UNLOCK_MSG2, TIP_UNLOCK_MSG3, TIP_UNLOCK_MSG4,
        TIP_COST_ENERGY, TIP_RAKE_MSG1, TIP_RAKE_MSG2, TIP_RAKE_ROUND,
        TIP_NO_EQUIPED, TIP_NO_SELECTED, TIP_HAS, TIP_DISCOUNT,
        TIP_COST_BUY1, TIP_COST_BUY2, TIP_VIP_PRVL_1, TIP_VIP_PRVL_2,
        TIP_VIP_PRVL_3, TIP_VIP_PRVL_4, TIP_VIP_PRVL_5, TIP_VIP_PRVL_6,
        TIP_VIP_PRVL_7, TIP_VIP_PRVL_8, TIP_VIP_PRVL_9, TIP_VIP_PRVL_10,
        TIP_VIP_PRVL_11, TIP_VIP_PRVL_12, TIP_VIP_PRVL_13, TIP_VIP_PRVL_14,
        TIP_EQUIP_POWER, TIP_EQUIP_HP, TIP_EQUIP_AC, TIP_EQUIP_CRT,
        TIP_EQUIP_RELOAD, TIP_EQUIP_ATTACK, TIP_LEVEL, TIP_REVIVE,
        TIP_PRICE_LOADING, TIP_REBATE_RULE1, TIP_REBATE_RULE2, TIP_REBATE_RULE3,
        TIP_CLOUD_SAVE_LOGIN, TIP_CLOUD_SAVE_LOGIN_DONE, TIP_CLOUD_SAVE_LOGIN_ERROR, TIP_CLOUD_SAVE_SAVING,
        TIP_CLOUD_SAVE_LOADING, TIP_CLOUD_SAVE_SAVE_CONFIRM, TIP_CLOUD_SAVE_LOAD_CONFIRM, TIP_CLOUD_SAVE_OP_ERROR,
        TIP_CLOUD_SAVE_SAVE_DONE, TIP_CLOUD_SAVE_LOAD_DONE, TIP_CLOUD_SAVE_OP_DONE, TIP_REDEEM_LOADING,
        TIP_REDEEM_OK, TIP_REDEEM_ERROR, TIP_REDEEM_NET_ERROR, TIP_LEADERBOARD_REFRESHTIME,
        TIP_COMMON_LOADING,
    };
}
