using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using Game.Battle;

namespace Game;

/// <summary>One line of the home screen's text history: the text, its speaker, its guidance text and its age.</summary>
public class TextHistory
{
    /// <summary>The age at which a line starts to fade, and the age at which it is gone.</summary>
    public const int FRAME_FEEDOUT_START = 100;
    public const int FRAME_END = 116;

    public string text_ = "";
    public Human? human_;

    /// <summary>The speaker's id as read from a save; the speaker itself is found again from it.</summary>
    public int hid_ = -1;

    /// <summary>The guidance text record shown, -1 for a plain line.</summary>
    public int yuudouId_ = -1;
    public int money_;

    /// <summary>Age in logic steps.</summary>
    public int frame_;

    public TextHistory()
    {
    }

    public TextHistory(string text, Human? human, int yuudouId, int money)
    {
        text_ = text ?? "";
        human_ = human;
        hid_ = human?.id_ ?? -1;
        yuudouId_ = yuudouId;
        money_ = money;
    }

    /// <summary>The stored form: the text, the age, the speaker's id (-1 for none), the guidance index, the money.</summary>
    public void Serialize(OutputStream os)
    {
        StreamUtil.WriteString(os, text_);
        StreamUtil.WriteInt(os, frame_);
        StreamUtil.WriteInt(os, human_?.id_ ?? -1);
        StreamUtil.WriteInt(os, yuudouId_);
        StreamUtil.WriteInt(os, money_);
    }

    public void Deserialize(InputStream input)
    {
        text_ = StreamUtil.ReadString(input) ?? "";
        frame_ = StreamUtil.ReadInt(input);
        hid_ = StreamUtil.ReadInt(input);
        human_ = null;
        yuudouId_ = StreamUtil.ReadInt(input);
        money_ = StreamUtil.ReadInt(input);
    }
}
