using System.Numerics;
using DuvizUrurary.App;
using DuvizUrurary.Util;
using Engine.Rendering;

namespace DuvizUrurary.Graphics;

/// <summary>
/// The composition, run each time the camera renders: the kept layer redrawn when it is invalid, the per-frame
/// layer drawn anew, and the layer meshes of both merged by render queue into the picture under their transforms.
/// </summary>
public partial class Offscreen
{
    internal Matrix4x4[] renderMatrix_ = new Matrix4x4[2];
    internal MeshManager?[] renderMesh_ = new MeshManager?[2];
    internal int[] renderIndex_ = new int[2];
    internal int[] renderLength_ = new int[2];
    internal IReadOnlyList<MeshManager.LayerMesh>?[] renderList_ = new IReadOnlyList<MeshManager.LayerMesh>?[2];
    internal int lastRenderMaterialCount_;
    internal readonly List<Material> lastRenderMaterials_ = [];

    /// <summary>How many compositions have run; for the developer view and tests.</summary>
    public int Compositions { get; private set; }

    /// <summary>How many times the kept layer was drawn.</summary>
    public int StaticRenders { get; private set; }

    // The last picture's tasks, set aside while a composition draws, so that a declined picture gets them back intact
    // whatever its drawing queued; between compositions these hold the emptied lists the next drawing fills.
    private Image.TextRenderTask[] keptTextTasks_ = [];
    private Image.BalloonRenderTask[] keptBalloonTasks_ = [];
    private Image.TouchTask[] keptTouchTasks_ = [];

    /// <summary>The per-frame layer's transform the picture now in the texture was composed with.</summary>
    internal Matrix4x4 pictureTransform_ = Matrix4x4.Identity;

    /// <summary>The materials the last composition that drew a new picture drew, in order.</summary>
    public IEnumerable<Material> LastRenderMaterials => lastRenderMaterials_.Take(lastRenderMaterialCount_);

    /// <summary>
    /// Makes the camera render once now, wherever it is called (inside the screen's paint too), which composes the
    /// picture; the target, projection and render state in use are put back afterwards. On the main thread, waiting.
    /// </summary>
    public void Render()
    {
        if (engine_ == null || dispose_)
        {
            return;
        }

        IApplication? app = IApplication.GetCurrentApp();
        if (app == null || app.CheckUiThread())
        {
            postRenderLocK_ = false;
            RenderCamera();
        }
        else
        {
            app.RunOnUiThread(Render, true);
        }
    }

    private void RenderCamera() => camera_!.Render(engine_!.Renderer);

    /// <summary>Draws the kept layer: every static mesh layer begun, the static callback, every layer ended.</summary>
    public void RenderStatics()
    {
        if (graStatics_ == null || dispose_)
        {
            return;
        }

        if (StaticRedner != null && Canvas.GetInstance().BeginPaint(graStatics_, -1) is { } g)
        {
            try
            {
                ScaleForDensity(g);
                StaticRedner(g, this);
            }
            finally
            {
                Canvas.GetInstance().EndPaint(g, -1);
            }
        }

        StaticRenders++;
        staticRenderd_ = true;
        isEmpty_ = true;
    }

    /// <summary>Draws numbered static part <paramref name="id"/> into its own mesh layer of the kept context.</summary>
    public void RenderMultiStatics(int id, MultiRenderMethod method)
    {
        ArgumentNullException.ThrowIfNull(method);
        if (graStatics_ == null || dispose_)
        {
            return;
        }

        if (Canvas.GetInstance().BeginPaint(graStatics_, id) is { } g)
        {
            try
            {
                ScaleForDensity(g);
                method(g, this, id);
            }
            finally
            {
                Canvas.GetInstance().EndPaint(g, id);
            }
        }

        isEmpty_ = true;
    }

    /// <summary>
    /// An alteration pass over the kept meshes: nothing is begun afresh, <paramref name="method"/> may add shapes, and
    /// the removals marked through mesh records are applied with the changed groups uploaded.
    /// </summary>
    public void RenderAlterStatics(RenderMethod? method)
    {
        if (graStatics_ == null || dispose_)
        {
            return;
        }

        if (Canvas.GetInstance().BeginAlterStaticRender(graStatics_, -1) is { } g)
        {
            try
            {
                ScaleForDensity(g);
                method?.Invoke(g, this);
            }
            finally
            {
                Canvas.GetInstance().EndAlterStaticRender(g, -1);
            }
        }

        isEmpty_ = false;
    }

    private void ScaleForDensity(Graphics g)
    {
        if (useDensity_ > 1)
        {
            g.Scale(useDensity_ * 100);
        }
    }

    /// <summary>
    /// The composition, after the camera has rendered (its target bound): nothing without a picture, once disposed,
    /// while a form change is in progress, or when a composition already ran since the last late frame or explicit
    /// render. A callback that throws ends its paint and passes on; the offscreen stays locked until its next late
    /// frame.
    /// </summary>
    public void HandlePostRender()
    {
        if (image_ == null || dispose_ || postRenderLocK_ || graDynamics_ == null || IsFormChanging())
        {
            return;
        }

        postRenderLocK_ = true;
        Profiler.BeginSample("Offscreen");
        bool outerRendering = rendering_;
        rendering_ = true;
        Graphics? outer = Graphics.GetCurrent();
        try
        {
            Compose(graDynamics_);
        }
        finally
        {
            rendering_ = outerRendering;
            Graphics.SetCurrent(outer);
            Profiler.EndSample();
        }
    }

    private static bool IsFormChanging() =>
        IApplication.GetCurrentApp()?.GetFormManager()?.IsFormChanging() == true;

    private void Compose(Graphics dynamics)
    {
        Compositions++;
        MeshManager dyn = dynamics.GetCurrentMeshManager();
        if (clear_)
        {
            Clear(0, 0, 0, 0);
            clear_ = false;
        }

        // The camera keeps its target's colour between renders (a declined picture stays), but never the last
        // composition's depths and clip: every shape is tested against the depths of the ones drawn before it, and
        // the last picture's nearer depths would keep the new backdrop off wherever something stood, leaving a copy
        // of every moving sprite behind.
        engine_!.Renderer.Clear(ClearFlags.Depth | ClearFlags.Stencil, Color32.Transparent);

        if (dyn.CheckBrokenMesh())
        {
            isEmpty_ = true;
        }

        if (graStatics_ != null)
        {
            foreach (MeshManager? slot in graStatics_.meshManList_)
            {
                if (slot != null && slot.CheckBrokenMesh())
                {
                    staticRenderd_ = false;
                    isEmpty_ = true;
                    break;
                }
            }
        }

        if (!staticRenderd_)
        {
            RenderStatics();
        }

        foreach (MeshManager? previous in renderMesh_)
        {
            if (previous is { AlterStaticMesh: true })
            {
                RenderAlterStatics(null);
                break;
            }
        }

        if (Canvas.GetInstance().BeginPaint(dynamics, -1) is not { } g)
        {
            return;
        }

        // The dynamic drawing records fresh tasks on the image; the last picture's are kept aside until it is known
        // whether a new picture replaces them.
        Image image = image_!;
        int textTasks = image.textRenderTasksNum_;
        int balloonTasks = image.balloonRenderTasksNum_;
        int touchTasks = image.touchTasksNum_;
        SwapTaskLists(image);

        bool drew = false;
        try
        {
            ScaleForDensity(g);
            drew = DynamicRender?.Invoke(g, this) ?? true;
        }
        finally
        {
            Canvas.GetInstance().EndPaint(g, -1);
            isEmpty_ = false;
            if (!drew)
            {
                // The picture stays (declined, or its drawing failed): what this drawing queued goes, the last
                // picture's tasks come back.
                image.ReleaseRenderTasks();
                SwapTaskLists(image);
                image.textRenderTasksNum_ = textTasks;
                image.balloonRenderTasksNum_ = balloonTasks;
                image.touchTasksNum_ = touchTasks;
            }
        }

        if (drew)
        {
            LetGoOfKeptTasks(textTasks, balloonTasks, touchTasks);
            Merge(g, dyn);
            pictureTransform_ = dynamicTransform_;
            if (!guiSkip_)
            {
                PlaceTasks(image);
            }
        }
        else
        {
            KeepPicture();
        }
    }

    // The image's task lists and the kept ones change places; the image's counts start at 0.
    private void SwapTaskLists(Image image)
    {
        (image.textRenderTasks_, keptTextTasks_) = (keptTextTasks_, image.textRenderTasks_);
        (image.balloonRenderTasks_, keptBalloonTasks_) = (keptBalloonTasks_, image.balloonRenderTasks_);
        (image.touchTasks_, keptTouchTasks_) = (keptTouchTasks_, image.touchTasks_);
        image.textRenderTasksNum_ = 0;
        image.balloonRenderTasksNum_ = 0;
        image.touchTasksNum_ = 0;
    }

    // A new picture replaced the last one: its touch areas are held once less and its kept lists emptied for reuse.
    private void LetGoOfKeptTasks(int textTasks, int balloonTasks, int touchTasks)
    {
        for (int i = 0; i < touchTasks; i++)
        {
            if (keptTouchTasks_[i].Component is { } c)
            {
                c.hasCount--;
            }
        }

        Image.DropTextTasks(keptTextTasks_, textTasks);
        Image.DropBalloonTasks(keptBalloonTasks_, balloonTasks);
        Array.Clear(keptTouchTasks_, 0, touchTasks);
    }

    /// <summary>
    /// The new picture's texts and balloons stand where the per-frame layer's transform puts them, in the screen's
    /// y-down units: (p.x, −p.y) with p the transform of (x, −y, 0).
    /// </summary>
    private void PlaceTasks(Image image)
    {
        for (int i = 0; i < image.textRenderTasksNum_; i++)
        {
            ref Image.TextRenderTask task = ref image.textRenderTasks_[i];
            Vector3 p = Vector3.Transform(new Vector3(task.X, -task.Y, 0), dynamicTransform_);
            task.X = p.X;
            task.Y = -p.Y;
        }

        for (int i = 0; i < image.balloonRenderTasksNum_; i++)
        {
            ref Image.BalloonRenderTask task = ref image.balloonRenderTasks_[i];
            Vector3 p = Vector3.Transform(new Vector3(task.X, -task.Y, 0), dynamicTransform_);
            task.X = p.X;
            task.Y = -p.Y;
        }
    }

    /// <summary>
    /// Sets <paramref name="matrix"/> to the plane form of the transform the picture in the texture was composed
    /// with, in the screen's y-down units as the tasks are placed: (x, y) goes to (p.x, −p.y), p the transform of
    /// (x, −y, 0). Queued balloons map their clip, masks and borders through it.
    /// </summary>
    public Matrix GetPictureMatrix(Matrix matrix)
    {
        ArgumentNullException.ThrowIfNull(matrix);
        Matrix4x4 m = pictureTransform_;
        float[] v = matrix.mtx_;
        v[0] = m.M11;
        v[1] = -m.M12;
        v[2] = 0;
        v[3] = -m.M21;
        v[4] = m.M22;
        v[5] = 0;
        v[6] = m.M41;
        v[7] = -m.M42;
        v[8] = 1;
        return matrix;
    }

    // A new picture: the layer meshes of the per-frame slot and of every kept slot drawn in render-queue order.
    private void Merge(Graphics g, MeshManager dyn)
    {
        if (blur_ && blurObject_ is { Enabled: false })
        {
            blurObject_.Enabled = true;
            blurFrame_ = 0;
        }
        else if (!blur_)
        {
            guiSkip_ = false;
        }

        float d = g.cameraDepth_;
        if (DepthBits <= 16 && useLowDepthScaling_)
        {
            d = (int)(MeshManager.LowDepthScale * d);
        }

        Matrix4x4 depthShift = Matrix4x4.CreateTranslation(0, 0, d);
        int slots = 1 + (graStatics_?.meshManList_.Length ?? 0);
        if (renderMesh_.Length < slots)
        {
            renderMesh_ = new MeshManager?[slots];
            renderMatrix_ = new Matrix4x4[slots];
            renderIndex_ = new int[slots];
            renderLength_ = new int[slots];
            renderList_ = new IReadOnlyList<MeshManager.LayerMesh>?[slots];
        }

        // Row vectors: the depth shift applies first, then the kept layers' move to the top, then the owner's transform.
        Matrix4x4 toTop = Matrix4x4.CreateTranslation(0, image_!.Height, 0);
        for (int k = 0; k < renderMesh_.Length; k++)
        {
            MeshManager? mesh = k == 0 ? dyn : k < slots ? graStatics_!.meshManList_[k - 1] : null;
            renderMesh_[k] = mesh;
            if (k == 0)
            {
                renderMatrix_[0] = depthShift * dynamicTransform_;
            }
            else if (k < slots)
            {
                Matrix4x4 m = k <= staticTransform_.Length ? staticTransform_[k - 1] : staticTransformGen_;
                renderMatrix_[k] = depthShift * toTop * m;
            }

            renderIndex_[k] = 0;
            renderLength_[k] = 0;
            renderList_[k] = null;
            if (mesh != null)
            {
                renderLength_[k] = mesh.LayerMeshCount;
                renderList_[k] = mesh.LayerMeshes;
            }
        }

        lastRenderMaterialCount_ = 0;
        IRenderDevice device = engine_!.Renderer;
        bool hasLayer = false;
        int lastLayer = 0;
        while (true)
        {
            int k = -1;
            int queue = int.MaxValue;
            for (int i = 0; i < slots; i++)
            {
                if (renderIndex_[i] < renderLength_[i] && renderList_[i]![renderIndex_[i]].Queue < queue)
                {
                    queue = renderList_[i]![renderIndex_[i]].Queue;
                    k = i;
                }
            }

            if (k < 0)
            {
                break;
            }

            Profiler.BeginSample("DrawMesh");
            IReadOnlyList<MeshManager.LayerMesh> list = renderList_[k]!;
            while (renderIndex_[k] < renderLength_[k] && list[renderIndex_[k]].Queue == queue)
            {
                MeshManager.LayerMesh lm = list[renderIndex_[k]];
                if (lm.Layer!.GetIndexCount() > 0)
                {
                    if (hasLayer && lastLayer != lm.Layer.layer)
                    {
                        device.Clear(ClearFlags.Depth, Color32.Transparent);
                    }

                    hasLayer = true;
                    lastLayer = lm.Layer.layer;
                    DrawLayer(device, lm, renderMatrix_[k]);
                }

                renderIndex_[k]++;
            }

            Profiler.EndSample();
        }
    }

    private void DrawLayer(IRenderDevice device, MeshManager.LayerMesh lm, Matrix4x4 matrix)
    {
        Material material = lm.Material!;
        material.NotAccessFrame = 0;
        material.SetPass(0);
        foreach (MeshBuilder.Group group in lm.Layer!.groups)
        {
            if (group.indexCount < 1 || group.mesh == null)
            {
                continue;
            }

            group.CheckIndices();
            PassMaterial.DrawMesh(device, group.mesh, matrix);
            if (Log.IsLoggingDrawCall)
            {
                Log.AddLogDrawCall(material, 1);
            }

            if (Log.IsLoggingMesh)
            {
                for (int v = 0; v < group.vertexCount; v++)
                {
                    Vector3 p = group.verticies[v];
                    Log.AddLogMesh(material.GetImage(), p.X, p.Y, p.Z);
                }
            }
        }

        if (material.GetImage() is { } image)
        {
            image.checkCount_ = Config.checkCount_;
        }

        if (lastRenderMaterialCount_ == lastRenderMaterials_.Count)
        {
            lastRenderMaterials_.Add(material);
        }
        else
        {
            lastRenderMaterials_[lastRenderMaterialCount_] = material;
        }

        lastRenderMaterialCount_++;
    }

    // The callback declined: the picture of the last composition stays, and what it drew stays alive.
    private void KeepPicture()
    {
        if (blur_ && blurObject_ is { Enabled: true } && ++blurFrame_ >= BlurFramesWithoutPicture)
        {
            blurObject_.Enabled = false;
        }

        for (int i = 0; i < lastRenderMaterialCount_; i++)
        {
            Material material = lastRenderMaterials_[i];
            material.NotAccessFrame = 0;
            if (material.GetImage() is { } image)
            {
                image.checkCount_ = Config.checkCount_;
            }
        }
    }
}
