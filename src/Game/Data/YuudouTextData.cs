using DuvizUrurary.IO;
using DuvizUrurary.Lang;

namespace Game.Data;

/// <summary>
/// A guidance text of "yuudou.txt": a hint shown while its show conditions hold and done once its finish conditions
/// hold; per game whether it has been shown or is done.
/// </summary>
public class YuudouTextData : BaseData
{
    /// <summary>The game state whose tables the records reach: taken by the first record read while it exists.</summary>
    public static AppData? apdat_;

    public const int FLAG_INIT = 1;

    /// <summary>Repeats: withdrawn again when its show conditions stop holding.</summary>
    public const int FLAG_KURIKAESU = 2;

    public const int STATE_UNFINDED = 0;
    public const int STATE_FINDED = 1;
    public const int STATE_FINISHED = 2;

    public const int ID_00 = 0;
    public const int ID_01 = 1;
    public const int ID_02 = 2;
    public const int ID_03 = 3;
    public const int ID_04 = 4;
    public const int ID_05 = 5;
    public const int ID_06 = 6;
    public const int ID_07 = 7;
    public const int ID_08 = 8;
    public const int ID_17 = 17;
    public const int ID_18 = 18;
    public const int ID_19 = 19;
    public const int ID_20 = 20;
    public const int ID_21 = 21;

    public string explain_ = "";
    public int[][] findTermScript_ = [];
    public int[][] finishTermScript_ = [];

    /// <summary>Per game: not shown yet, shown, or done.</summary>
    public int state_;

    public YuudouTextData()
    {
    }

    public YuudouTextData(string src)
    {
        Load(src);
    }

    public void Load(string src)
    {
        apdat_ ??= AppData.Current;
        var line = new TableLine(src);
        id_ = line.Id();
        explain_ = line.Text(1);
        findTermScript_ = EventData.ReadScript(line.Text(2), 2);
        finishTermScript_ = EventData.ReadScript(line.Text(3), 3);
        flag_ = line.Int(4);
    }

    public void NewGame() => state_ = STATE_UNFINDED;

    public void ChangeState(int state) => state_ = state;

    public void Serialize(OutputStream os) => StreamUtil.WriteShort(os, (short)state_);

    public void Deserialize(InputStream input) => state_ = StreamUtil.ReadShort(input);

    /// <summary>The guidance block of the game save: the array length (empty slots counted), then every state in id order.</summary>
    public static void SerializeAll(OutputStream os, YuudouTextData?[] texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        StreamUtil.WriteInt(os, texts.Length);
        foreach (YuudouTextData? text in texts)
        {
            text?.Serialize(os);
        }
    }

    /// <summary>
    /// Reads the guidance block into the table: as many slots as the stored count, the table and the bytes allow; an
    /// empty slot reads nothing, and texts past the stored count keep their state.
    /// </summary>
    public static void DeserializeAll(InputStream input, YuudouTextData?[] texts)
    {
        ArgumentNullException.ThrowIfNull(input);
        ArgumentNullException.ThrowIfNull(texts);
        int count = StreamUtil.ReadInt(input);
        for (int i = 0; i < count && i < texts.Length && input.Available() > 0; i++)
        {
            texts[i]?.Deserialize(input);
        }
    }
}
