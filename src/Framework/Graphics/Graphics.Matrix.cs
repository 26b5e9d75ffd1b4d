using DuvizUrurary.Util;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The world matrix (drawing area, scale, origin), the stack of local matrices, local coordinate systems and the
/// matrix bracket of every drawing call; the screen matrix is their product and maps drawing units onto pixels.
/// </summary>
public partial class Graphics
{
    private readonly Matrix worldMatrix_ = new();
    private readonly Matrix screenMatrix_ = new();
    private readonly Matrix backupMatrix_ = new();

    /// <summary>Per level: [0] the pushed matrix, [1] the product of every outer level.</summary>
    private readonly List<Matrix[]> localMatrixStack_ = [];
    private int localMatrixIndex_ = -1;

    private readonly List<Matrix> backupWorldMatrix_ = [];
    private int backupWorldMatrixCount_;
    private readonly List<bool> renderMatrixEnable_ = [];
    private int renderMatrixEnableCount_;
    private readonly List<LocalCoordinate> localCoordinates_ = [];
    private int localCoordinateCount_;

    /// <summary>An open local coordinate system: where its translation was inserted and where its own levels begin.</summary>
    public sealed class LocalCoordinate
    {
        public int begin_ = -1;
        public int index_ = -1;
    }

    /// <summary>Opens a local matrix level with a copy of <paramref name="matrix"/> (identity for null).</summary>
    public void PushMatrix(Matrix? matrix)
    {
        localMatrixIndex_++;
        while (localMatrixStack_.Count <= localMatrixIndex_)
        {
            localMatrixStack_.Add([new Matrix(), new Matrix()]);
        }

        Matrix[] level = localMatrixStack_[localMatrixIndex_];
        Outer(localMatrixIndex_, level[1]);
        if (matrix == null)
        {
            level[0].Reset();
        }
        else
        {
            level[0].Set(matrix);
        }

        UpdateScreenMatrix();
    }

    /// <summary>Closes the innermost level; with none open the call is logged and changes nothing.</summary>
    public void PopMatrix()
    {
        if (localMatrixIndex_ < 0)
        {
            if (Config.PRINT)
            {
                Log.Info("PopMatrix の呼び出し回数が PushMatrix を超えています");
            }
        }
        else
        {
            localMatrixIndex_--;
        }

        UpdateScreenMatrix();
    }

    /// <summary>Replaces the innermost local matrix, or the world matrix when none is open.</summary>
    public void SetMatrix(Matrix? m)
    {
        Matrix target = localMatrixIndex_ >= 0 ? localMatrixStack_[localMatrixIndex_][0] : worldMatrix_;
        if (m == null)
        {
            target.Reset();
        }
        else
        {
            target.Set(m);
        }

        UpdateScreenMatrix();
    }

    /// <summary>A copy of the innermost local matrix, or of the world matrix when none is open.</summary>
    public Matrix GetMatrix(Matrix? dst) =>
        (dst ?? new Matrix()).Set(localMatrixIndex_ >= 0 ? localMatrixStack_[localMatrixIndex_][0] : worldMatrix_);

    /// <summary>The product of the open local matrices, innermost first; identity when none is open.</summary>
    public Matrix GetLocalMatrix(Matrix? dst)
    {
        Matrix r = dst ?? new Matrix();
        if (localMatrixIndex_ < 0)
        {
            return r.Reset();
        }

        Matrix[] level = localMatrixStack_[localMatrixIndex_];
        return r.SetConcat(level[0], level[1]);
    }

    public Matrix GetScreenMatrix(Matrix? dst) => (dst ?? new Matrix()).Set(screenMatrix_);

    /// <summary>Closes every local level at once.</summary>
    public void ClearLocalMatrix()
    {
        localMatrixIndex_ = -1;
        UpdateScreenMatrix();
    }

    /// <summary>Whether a local matrix or a local coordinate system is open.</summary>
    public bool CheckLocalMatrix() => localMatrixIndex_ >= 0 || localCoordinateCount_ > 0;

    internal bool CheckLocalCoordinate() => localCoordinateCount_ > 0;

    /// <summary>Opens a local coordinate system at the origin.</summary>
    public void BeginLocalCoordination() => OpenLocalCoordinate(0, 0);

    /// <summary>Under local matrices, makes them act around (x, y) and moves the caller's point to (0, 0).</summary>
    public void BeginLocalCoordination(ref float x, ref float y)
    {
        if (!CheckLocalMatrix())
        {
            return;
        }

        OpenLocalCoordinate(x, y);
        x = 0;
        y = 0;
    }

    public void BeginLocalCoordination(ref float x)
    {
        float y = 0;
        BeginLocalCoordination(ref x, ref y);
    }

    /// <summary>The integer form: the stencil clip is brought up to date first.</summary>
    public void BeginLocalCoordination(ref int x, ref int y)
    {
        if (!CheckLocalMatrix())
        {
            return;
        }

        UpdateGLClip();
        OpenLocalCoordinate(x, y);
        x = 0;
        y = 0;
    }

    public void BeginLocalCoordination(ref int x)
    {
        int y = 0;
        BeginLocalCoordination(ref x, ref y);
    }

    /// <summary>Closes the innermost local coordinate system; nothing when none is open.</summary>
    public void EndLocalCoordination()
    {
        if (localCoordinateCount_ == 0)
        {
            return;
        }

        RemoveMatrix(localCoordinates_[localCoordinateCount_ - 1].index_);
        localCoordinateCount_--;
    }

    private void OpenLocalCoordinate(float x, float y)
    {
        if (localCoordinateCount_ == localCoordinates_.Count)
        {
            localCoordinates_.Add(new LocalCoordinate());
        }

        LocalCoordinate record = localCoordinates_[localCoordinateCount_];
        int at = localCoordinateCount_ > 0 ? localCoordinates_[localCoordinateCount_ - 1].begin_ : 0;
        InsertMatrix(at, Matrix.TranslateTemporary(x, y));
        record.begin_ = localMatrixIndex_ + 1;
        record.index_ = at;
        localCoordinateCount_++;
    }

    private void InsertMatrix(int index, Matrix m)
    {
        PushMatrix(null);
        for (int i = localMatrixIndex_; i > index; i--)
        {
            localMatrixStack_[i][0].Set(localMatrixStack_[i - 1][0]);
        }

        localMatrixStack_[index][0].Set(m);
        RecomputeOuter(index);
        UpdateScreenMatrix();
    }

    private void RemoveMatrix(int index)
    {
        for (int i = index; i < localMatrixIndex_; i++)
        {
            localMatrixStack_[i][0].Set(localMatrixStack_[i + 1][0]);
        }

        localMatrixIndex_--;
        RecomputeOuter(index);
        UpdateScreenMatrix();
    }

    private void RecomputeOuter(int from)
    {
        for (int i = Math.Max(0, from); i <= localMatrixIndex_; i++)
        {
            Outer(i, localMatrixStack_[i][1]);
        }
    }

    /// <summary>The product of the levels outside level <paramref name="i"/> into <paramref name="dst"/>.</summary>
    private void Outer(int i, Matrix dst)
    {
        if (i == 0)
        {
            dst.Reset();
        }
        else
        {
            Matrix[] below = localMatrixStack_[i - 1];
            dst.SetConcat(below[0], below[1]);
        }
    }

    private void UpdateWorldMatrix()
    {
        worldMatrix_.Reset()
            .PreTranslate(renderRect_[0], renderRect_[1])
            .PreScale(scale_ / 100f, scale_ / 100f)
            .PreTranslate(originX_, originY_);
        UpdateScreenMatrix();
    }

    private void UpdateScreenMatrix()
    {
        if (localMatrixIndex_ < 0)
        {
            screenMatrix_.Reset();
        }
        else
        {
            Matrix[] level = localMatrixStack_[localMatrixIndex_];
            screenMatrix_.SetConcat(level[0], level[1]);
        }

        screenMatrix_.PostConcat(worldMatrix_);
    }

    /// <summary>
    /// Opens the matrix bracket of a drawing call at (x, y): under local transforms the point moves into the
    /// matrices and becomes (0, 0). Without them it changes nothing and answers false; the caller closes it with
    /// <see cref="EndRenderMatrix"/> only when it answered true.
    /// </summary>
    private bool BeginRenderMatrix(ref float x, ref float y)
    {
        if (!CheckLocalMatrix())
        {
            return false;
        }

        RequireNumber(x);
        RequireNumber(y);
        if (renderMatrixEnableCount_ == renderMatrixEnable_.Count)
        {
            renderMatrixEnable_.Add(false);
        }

        if (x == 0 && y == 0)
        {
            renderMatrixEnable_[renderMatrixEnableCount_++] = false;
            return true;
        }

        renderMatrixEnable_[renderMatrixEnableCount_++] = true;
        if (backupWorldMatrixCount_ == backupWorldMatrix_.Count)
        {
            backupWorldMatrix_.Add(new Matrix());
        }

        backupWorldMatrix_[backupWorldMatrixCount_++].Set(worldMatrix_);
        if (CheckLocalCoordinate())
        {
            OpenLocalCoordinate(x, y);
        }
        else
        {
            worldMatrix_.PreTranslate(x, y);
            UpdateScreenMatrix();
        }

        x = 0;
        y = 0;
        return true;
    }

    private void EndRenderMatrix()
    {
        // Each begin counts its flag, also the ones that moved nothing, so the flag list stays as deep as the nesting.
        if (renderMatrixEnableCount_ == 0)
        {
            return;
        }

        if (!renderMatrixEnable_[--renderMatrixEnableCount_] || backupWorldMatrixCount_ == 0)
        {
            return;
        }

        worldMatrix_.Set(backupWorldMatrix_[--backupWorldMatrixCount_]);
        if (CheckLocalCoordinate())
        {
            EndLocalCoordination();
        }
        else
        {
            UpdateScreenMatrix();
        }
    }

    /// <summary>The matrix state of a new frame: no local level, no bracket, no local coordinate system.</summary>
    private void ResetMatrices()
    {
        localMatrixIndex_ = -1;
        localCoordinateCount_ = 0;
        renderMatrixEnableCount_ = 0;
        backupWorldMatrixCount_ = 0;
        worldMatrix_.Reset();
    }
}
