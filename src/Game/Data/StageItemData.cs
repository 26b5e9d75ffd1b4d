using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Form;

namespace Game.Data;

/// <summary>
/// An item of "stage_item.txt": skills and battle items, items that teach a skill or an ability, ability items,
/// normal items, enemy items and research-point packs; per game the player's holding of it.
/// </summary>
public partial class StageItemData : BaseData, ISavedRecord
{
    /// <summary>The game state whose tables the records reach: taken by the first record read while it exists.</summary>
    public static AppData? apdat_;

    private static AppData App => GameState(ref apdat_);

    public const int TYPE_SKILL = 0;
    public const int TYPE_BATTLE_ITEM = 1;
    public const int TYPE_SKILL_OBOERU = 2;
    public const int TYPE_NOURYOKU_OBOERU = 3;
    public const int TYPE_NOURYOKU = 4;
    public const int TYPE_NORMAL = 5;
    public const int TYPE_ENEMY = 6;
    public const int TYPE_RESEARCH_POINT = 7;

    public const int PURCHASETYPE_MONEY = 0;
    public const int PURCHASETYPE_TICKET = 1;
    public const int PURCHASETYPE_END = 2;

    public const int FLAG_INIT_FIND = 1;
    public const int FLAG_ALL_HUMAN = 2;
    public const int FLAG_TO_ENEMY = 4;
    public const int FLAG_UNVISIBLE_ICON = 8;
    public const int FLAG_PURCHASE = 16;
    public const int FLAG_POPUP_HUMAN = 32;
    public const int FLAG_POPUP_ELEMENT = 64;
    public const int FLAG_LIST = 128;

    public const int STATE_UNFINDED = 0;
    public const int STATE_FINDED = 1;

    public const int KOUKATYPE_TAKARABAKO_UP = 0;
    public const int KOUKATYPE_MONEY_UP = 1;
    public const int KOUKATYPE_HP_PERCENT = 2;
    public const int KOUKATYPE_MP_PERCENT = 3;
    public const int KOUKATYPE_HP_KOTEI = 4;
    public const int KOUKATYPE_MP_KOTEI = 5;
    public const int KOUKATYPE_HIGH_TENSION = 6;
    public const int KOUKATYPE_BUNSHIN = 7;
    public const int KOUKATYPE_MUTEKI = 8;
    public const int KOUKATYPE_BOMB = 9;
    public const int KOUKATYPE_DAMAGE = 10;
    public const int KOUKATYPE_ATTACK_UP = 11;
    public const int KOUKATYPE_DEFENCE_UP = 12;
    public const int KOUKATYPE_SPEED_UP = 13;
    public const int KOUKATYPE_HP_UP = 14;
    public const int KOUKATYPE_KAIHI_UP = 15;
    public const int KOUKATYPE_CHIRYOKU_UP = 16;
    public const int KOUKATYPE_INTERVAL_UP = 17;
    public const int KOUKATYPE_HUNBARU = 18;
    public const int KOUKATYPE_CRITICAL_UP = 19;
    public const int KOUKATYPE_PIYOPIYO = 20;
    public const int KOUKATYPE_MP_POINT = 21;
    public const int KOUKATYPE_KOUGEKI_HANI_UP = 22;
    public const int KOUKATYPE_DOKU = 23;
    public const int KOUKATYPE_JYOUTAI_KAIHUKU = 24;
    public const int KOUKATYPE_ZEHHUTYOU_KAIHUKU = 25;
    public const int KOUKATYPE_COMBOGAUGE_KAIHUKU_PERCENT = 26;
    public const int KOUKATYPE_NAKAMA_YOBU = 27;
    public const int KOUKATYPE_FRIEND_YOBU = 28;
    public const int KOUKATYPE_SKILL_RESET = 29;
    public const int KOUKATYPE_NOURYOKU_RESET = 30;

    public const int ITEM_CMB_YELL = 0;
    public const int ITEM_CMB_HUMAN_NUM2 = 1;
    public const int ITEM_CMB_HUMAN_NUM3 = 2;
    public const int ITEM_CMB_HUMAN_NUM4 = 3;
    public const int ITEM_ROBOT_HP_UP = 4;
    public const int ITEM_ROBOT_ATTACK_UP = 5;
    public const int ITEM_ROBOT_DEFENCE_UP = 6;
    public const int ITEM_ROBOT_SPEED_UP = 7;
    public const int ITEM_ROBOT_HIGH_TENSION = 8;
    public const int ITEM_ROBOT_CRITICAL_UP = 9;
    public const int ITEM_ROBOT_KOUGEKI_HINDO_UP = 10;
    public const int ITEM_ROBOT_KOUGEKI_HANI_UP = 11;

    public const int ICON_PARAM_ATTACK = 0;
    public const int ICON_PARAM_DEFENCE = 1;
    public const int ICON_PARAM_SPEED = 2;
    public const int ICON_PARAM_HP = 3;
    public const int ICON_PARAM_KAIHI = 4;
    public const int ICON_PARAM_BRAIN = 5;
    public static readonly int[] ICON_PARAM = [0, 1, 2, 3, 4, 5];

    public const int ICON_W = 32;
    public const int ICON_H = 32;

    /// <summary>The most pieces of an item the player holds.</summary>
    public const int STOCK_MAX = 999;

    /// <summary>The bytes one item takes in the game save.</summary>
    public const int SAVE_SIZE = 11;

    // The ids found by the remembered searches; -1 until found.
    public static int _piyopiyo_item_id = -1;
    public static int _enemy_hp_bonus_id = -1;

    public int sort_;
    public string name_ = "";
    public int type_;
    public int icon_;
    public int have_;
    public int level_;
    public int purchaseType_;
    public int price_;
    public int[] itemKouka_ = [];
    public int value_;
    public int frame_;
    public int count_;
    public int element_;
    public string explain_ = "";
    public string popup_ = "";
    public int[] seb_ = [];
    public int skill_;
    public int nouryoku_;
    public int[][] itemScript_ = [];

    // Per game.
    public int state_;
    public bool new_;
    public bool purchaseNew_;
    public int stock_;
    public int buyNum_;

    public StageItemData()
    {
    }

    public StageItemData(int no, string src)
    {
        sort_ = no;
        Load(src);
    }

    public void Load(string src)
    {
        apdat_ ??= AppData.Current;
        var line = new TableLine(src);
        id_ = line.Id();
        name_ = line.Text(1);
        type_ = line.Int(2);
        icon_ = line.Int(3);
        have_ = line.Int(4);
        level_ = line.Int(5);
        purchaseType_ = line.Int(6);
        price_ = line.Int(7);
        itemKouka_ = line.IntList(8);
        value_ = line.Int(9);
        frame_ = line.Int(10);
        count_ = line.Int(11);
        element_ = line.Int(12);
        explain_ = line.Text(13);
        popup_ = line.Text(14);
        seb_ = line.IntList(15);
        skill_ = line.Int(16);
        nouryoku_ = line.Int(17);
        itemScript_ = EventData.ReadScript(line.Text(18), 18);
        flag_ = line.Int(19);
    }

    // ---- per game ----

    /// <summary>A new game: the starting stock, the found state of the table, the shop's new mark.</summary>
    public void NewGame()
    {
        purchaseNew_ = true;
        stock_ = have_;
        state_ = flag_ & FLAG_INIT_FIND;
    }

    public void ChangeState(int state) => state_ = state;

    /// <summary>The item's 11 bytes of the game save.</summary>
    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteByte(os, (sbyte)state_);
        StreamUtil.WriteBoolean(os, new_);
        StreamUtil.WriteBoolean(os, purchaseNew_);
        StreamUtil.WriteInt(os, stock_);
        StreamUtil.WriteInt(os, buyNum_);
    }

    public void Deserialize(InputStream input)
    {
        state_ = StreamUtil.ReadByte(input);
        new_ = StreamUtil.ReadBoolean(input);
        purchaseNew_ = StreamUtil.ReadBoolean(input);
        stock_ = StreamUtil.ReadInt(input);
        buyNum_ = StreamUtil.ReadInt(input);
    }

    /// <summary>The item block of the game save (see <see cref="SavedRecords"/>).</summary>
    public static void SerializeAll(OutputStream os, StageItemData?[] records) => SavedRecords.WriteAll(os, records);

    /// <summary>Reads the item block while bytes remain (see <see cref="SavedRecords"/>).</summary>
    public static void DeserializeAll(InputStream input, StageItemData?[] records) => SavedRecords.ReadAll(input, records);

    // ---- holding ----

    public bool CheckItemKouka(int kouka_type) => Array.IndexOf(itemKouka_, kouka_type) >= 0;

    /// <summary>Marks the item found and adds to the stock, at most 999; the new stock.</summary>
    public int AddStock(int num)
    {
        state_ = STATE_FINDED;
        stock_ = (int)Math.Min((long)stock_ + num, STOCK_MAX);
        return stock_;
    }

    /// <summary>Takes from the stock, never below 0; the new stock.</summary>
    public int SubStock(int num)
    {
        stock_ = (int)Math.Max((long)stock_ - num, 0);
        return stock_;
    }

    public int GetStock() => stock_;

    public FormBase? Buy() => Buy(1);

    /// <summary>
    /// Counts a purchase of <paramref name="num"/> pieces (the caller pays). A research-point pack runs its script and
    /// returns the sub-screen that opens (a sub-screen form), its stock unchanged; any other item goes into the stock.
    /// </summary>
    public FormBase? Buy(int num)
    {
        buyNum_ = (int)Math.Min((long)buyNum_ + num, int.MaxValue);
        if (type_ == TYPE_RESEARCH_POINT)
        {
            return App.ExecuteScript(itemScript_, false, null, null, 0);
        }
        state_ = STATE_FINDED;
        stock_ = (int)Math.Min((long)stock_ + num, STOCK_MAX);
        return null;
    }

    /// <summary>Whether a character of body kind <paramref name="type"/> may use the item: always when it carries no skill.</summary>
    public bool IsItemUseCharaType(int type) =>
        skill_ == -1 || App.attackMotionData_[skill_]!.IsUseCharaType(type);

    /// <summary>The first item with the dizziness effect; none when the table has none.</summary>
    public static StageItemData? GetPiyopiyoItem() =>
        Remembered(ref _piyopiyo_item_id, item => item.CheckItemKouka(KOUKATYPE_PIYOPIYO));

    /// <summary>The first enemy item with the HP-up effect, given to enemies with an HP bonus; none when the table has none.</summary>
    public static StageItemData? GetEnemyHpBonusItem() =>
        Remembered(ref _enemy_hp_bonus_id, item => item.type_ == TYPE_ENEMY && item.CheckItemKouka(KOUKATYPE_HP_UP));

    // The first qualifying item in id order, searched until one is found and then remembered.
    private static StageItemData? Remembered(ref int id, Func<StageItemData, bool> qualifies)
    {
        StageItemData?[] items = App.stageItemData_;
        if (id == -1)
        {
            foreach (StageItemData? item in items)
            {
                if (item is not null && qualifies(item))
                {
                    id = item.id_;
                    break;
                }
            }
        }
        return id == -1 ? null : items[id];
    }

    internal static void ResetRemembered()
    {
        _piyopiyo_item_id = -1;
        _enemy_hp_bonus_id = -1;
    }
}
