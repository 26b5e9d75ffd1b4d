namespace DuvizUrurary.Resource;

/// <summary>The reused records that lookups write into: one set per animation, one per thread.</summary>
public partial class Seb
{
    [ThreadStatic]
    private static WorkStaticValue? threadLocalStatic_;

    /// <summary>This animation's records: the output of <see cref="GetSprite"/>, <see cref="GetSprites"/> and <see cref="Get(int)"/>.</summary>
    public sealed class WorkValue
    {
        /// <summary>One record per layer.</summary>
        public int[][] works_ = [];

        /// <summary>The record references of one frame, per layer.</summary>
        public int[]?[] result_ = [];

        /// <summary>The sprites of one frame, per layer.</summary>
        public Sprite[] result2_ = [];

        internal void Fit(int layers)
        {
            if (works_.Length == layers)
            {
                return;
            }
            works_ = new int[layers][];
            for (int i = 0; i < layers; i++)
            {
                works_[i] = new int[SP_END];
            }
            result_ = new int[layers][];
            result2_ = new Sprite[layers];
        }
    }

    /// <summary>One thread's records: the output of the per-thread lookups and of the rectangle queries.</summary>
    public sealed class WorkStaticValue
    {
        /// <summary>Entry n holds n records, for animations of n layers.</summary>
        public int[][][] works_ = [];

        /// <summary>Entry n is an array of n record references.</summary>
        public int[]?[][] result_ = [];

        public int[] getBoundingRectI_result = new int[4];

        public short[] getBoundingRect_result = new short[4];

        public int[] getSprite_sp1 = new int[SP_END];

        public int[] getSprite_sp2 = new int[SP_END];

        internal int[][] Works(int layers)
        {
            if (layers >= works_.Length)
            {
                var grown = new int[layers + 5][][];
                Array.Copy(works_, grown, works_.Length);
                for (int n = works_.Length; n < grown.Length; n++)
                {
                    grown[n] = new int[n][];
                    for (int i = 0; i < n; i++)
                    {
                        grown[n][i] = new int[SP_END];
                    }
                }
                works_ = grown;
            }
            return works_[layers];
        }

        internal int[]?[] Results(int layers)
        {
            if (layers >= result_.Length)
            {
                var grown = new int[layers + 1][][];
                Array.Copy(result_, grown, result_.Length);
                for (int n = result_.Length; n < grown.Length; n++)
                {
                    grown[n] = new int[n][];
                }
                result_ = grown;
            }
            return result_[layers];
        }
    }

    /// <summary>The calling thread's records, made on first use.</summary>
    public static WorkStaticValue GetWorkStaticValue() => threadLocalStatic_ ??= new WorkStaticValue();

    /// <summary>This animation's records, made on first use and fitted to its layer count.</summary>
    public WorkValue GetWorkValue()
    {
        WorkValue w = threadLocal_ ??= new WorkValue();
        w.Fit(layerHeads_.Length);
        return w;
    }
}
