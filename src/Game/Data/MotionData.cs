namespace Game.Data;

/// <summary>A motion of "motion.txt": walking speed, animation speed and the weighted near and far attack lists.</summary>
public class MotionData : BaseData
{
    public const int FLAG_INIT = 1;

    public int sort_;
    public int walkSpeed_;

    /// <summary>Animation speed in percent.</summary>
    public int motionSpeed_;

    /// <summary>Near attack rows, each [percent, attack move id].</summary>
    public int[][] attackMotion_ = [];

    /// <summary>Far attack rows, the same form; may be empty.</summary>
    public int[][] attackMotionFar_ = [];

    public MotionData()
    {
    }

    public MotionData(int no, string src)
    {
        sort_ = no;
        Load(src);
    }

    public void Load(string src)
    {
        var line = new TableLine(src);
        id_ = line.Id();
        walkSpeed_ = line.Int(1);
        motionSpeed_ = line.Int(2);
        attackMotion_ = line.IntListList(3);
        attackMotionFar_ = line.IntListList(4);
        flag_ = line.Int(5);
    }
}
