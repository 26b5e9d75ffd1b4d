using DuvizUrurary.Lang;

namespace Game.Form;

/// <summary>
/// The frame-rate boost of the team battle and school screens: once a second it counts the frames the screen got
/// and, from the mean of the last five seconds, decides how many logic steps each frame runs, adding steps when
/// fewer than 20 frames a second are drawn.
/// </summary>
public sealed class FpsBoost
{
    public const int AVE_SLOTS = 5;

    public long nextTime_;
    public int fpsCount_;
    public int skipFps_;
    public int[] fpsAve_ = new int[AVE_SLOTS];
    public int fpsAveFocus_;
    public int aveFps_;
    public bool frameSkip_;
    public int[] frameSkipList_ = [1];
    public int frameSkipCount_;
    public int skipCount_;

    /// <summary>The clock in milliseconds; the system clock by default.</summary>
    public Func<long> Now = JSystem.CurrentTimeMillis;

    /// <summary>A value in 0 to n − 1 from the general random generator.</summary>
    public Func<int, int> Random = AppData.Random;

    /// <summary>Puts every field back to its first value.</summary>
    public void InitFpsBoost()
    {
        nextTime_ = 0;
        fpsCount_ = 0;
        skipFps_ = 0;
        fpsAve_ = new int[AVE_SLOTS];
        fpsAveFocus_ = 0;
        aveFps_ = 0;
        frameSkip_ = false;
        frameSkipList_ = [1];
        frameSkipCount_ = 0;
        skipCount_ = 0;
    }

    /// <summary>Counts the frame and, once a second, makes the steps-per-frame pattern again; true while the mean is below 15.</summary>
    public bool CheckFpsBoost()
    {
        long now = Now();
        if (now <= nextTime_)
        {
            fpsCount_++;
            return frameSkip_;
        }
        nextTime_ = now + 1000;
        skipFps_ = fpsCount_;
        fpsAve_[fpsAveFocus_] = fpsCount_;
        fpsCount_ = 1;
        fpsAveFocus_ = (fpsAveFocus_ + 1) % AVE_SLOTS;
        Rebuild();
        return frameSkip_;
    }

    /// <summary>The pattern from the stored per-second counts; none stored keeps the pattern as it is.</summary>
    public void Rebuild()
    {
        int sum = 1, n = 0;
        foreach (int count in fpsAve_)
        {
            if (count >= 1)
            {
                sum += count;
                n++;
            }
        }
        if (n == 0)
        {
            frameSkip_ = false;
            return;
        }
        int mean = sum / n;
        aveFps_ = mean;
        frameSkip_ = mean < 15;
        if (mean <= 12)
        {
            frameSkipList_ = [2];
        }
        else if (mean <= 17)
        {
            frameSkipCount_ = 0;
            int[] list = new int[mean];
            int doubles = (20 - mean) / 2;
            for (int i = 0; i < list.Length; i++)
            {
                list[i] = i < doubles ? 2 : 1;
            }
            for (int i = 0; i < list.Length; i++)
            {
                ArrayChange(list, i, Random(list.Length));
            }
            frameSkipList_ = list;
        }
        else
        {
            frameSkipCount_ = 0;
            frameSkipList_ = [1];
        }
    }

    /// <summary>Advances the pattern's cursor and gives the steps of this frame.</summary>
    public int GetFpsSkipNum()
    {
        frameSkipCount_ = (frameSkipCount_ + 1) % frameSkipList_.Length;
        return frameSkipList_[frameSkipCount_];
    }

    /// <summary>The steps of a frame: the pattern's in the main state, one in any other; the cursor moves every frame.</summary>
    public int StepsThisFrame(bool mainState)
    {
        int steps = GetFpsSkipNum();
        return mainState ? steps : 1;
    }

    public static void ArrayChange(int[] list, int index1, int index2)
    {
        ArgumentNullException.ThrowIfNull(list);
        (list[index1], list[index2]) = (list[index2], list[index1]);
    }
}
