namespace Engine.Rendering;

/// <summary>
/// The cameras the host renders each frame: every enabled camera with a live target, in ascending
/// <see cref="Camera.Order"/>, equal orders in the order they were added. Main thread only.
/// </summary>
public sealed class CameraList
{
    private readonly List<Camera> cameras = [];
    private readonly List<Camera> rendering = [];
    private bool sorted = true;

    public int Count => cameras.Count;

    /// <summary>The cameras in rendering order.</summary>
    public IReadOnlyList<Camera> InOrder
    {
        get
        {
            Sort();
            return cameras;
        }
    }

    /// <summary>Adds <paramref name="camera"/>; adding it again changes nothing.</summary>
    public void Add(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (cameras.Contains(camera))
        {
            return;
        }

        cameras.Add(camera);
        camera.OrderChanged = () => sorted = false;
        sorted = false;
    }

    /// <summary>Takes <paramref name="camera"/> out; false when it was not in the list.</summary>
    public bool Remove(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        if (!cameras.Remove(camera))
        {
            return false;
        }

        camera.OrderChanged = null;
        return true;
    }

    public bool Contains(Camera camera) => cameras.Contains(camera);

    /// <summary>
    /// Renders every enabled camera with a live target once, in order (<see cref="Camera.Render"/>). A camera added or
    /// removed by a callback counts from the next frame.
    /// </summary>
    public void RenderAll(IRenderDevice device)
    {
        ArgumentNullException.ThrowIfNull(device);
        if (cameras.Count == 0)
        {
            return;
        }

        Sort();
        rendering.Clear();
        rendering.AddRange(cameras);
        try
        {
            foreach (Camera camera in rendering)
            {
                if (camera.Enabled && camera.Target is { IsDisposed: false } && cameras.Contains(camera))
                {
                    camera.Render(device);
                }
            }
        }
        finally
        {
            rendering.Clear();
        }
    }

    private void Sort()
    {
        if (sorted)
        {
            return;
        }

        // An insertion sort keeps equal orders in the order added, and costs nothing on a list already in order.
        for (int i = 1; i < cameras.Count; i++)
        {
            Camera moving = cameras[i];
            int j = i - 1;
            while (j >= 0 && cameras[j].Order > moving.Order)
            {
                cameras[j + 1] = cameras[j];
                j--;
            }

            cameras[j + 1] = moving;
        }

        sorted = true;
    }
}
