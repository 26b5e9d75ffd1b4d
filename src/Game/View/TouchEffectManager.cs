using DuvizUrurary.Lang;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.View;

/// <summary>
/// The running touch effects of every surface, in start order, drawn over all surfaces and advanced once per
/// repaint. Effect objects come from a pool that grows to the most effects ever running at once and never shrinks,
/// so starting an effect allocates only beyond that.
/// </summary>
public sealed class TouchEffectManager
{
    private static TouchEffectManager? instance_;

    /// <summary>The running effects in start order.</summary>
    public readonly FastVector<TouchEffect> effects = new();

    /// <summary>Every effect ever made, running or free.</summary>
    private readonly FastVector<TouchEffect> effectsBuffer_ = new();

    public static TouchEffectManager GetInstance() => instance_ ??= new TouchEffectManager();

    /// <summary>Starts an effect of kind <paramref name="id"/> on the surface for the area, with its argument.</summary>
    public TouchEffect AddEffect(SurfaceBase? surface, int id, float x, float y, TouchComponent? component, object? arg = null)
    {
        TouchEffect? effect = null;
        for (int i = 0, n = effectsBuffer_.Size(); i < n; i++)
        {
            TouchEffect e = effectsBuffer_.ElementAt(i);
            if (!e.running_)
            {
                effect = e;
                break;
            }
        }
        if (effect == null)
        {
            effect = new TouchEffect();
            effectsBuffer_.Add(effect);
        }
        effect.Init(surface, id, x, y, component, arg);
        Add(effect);
        return effect;
    }

    public void Add(TouchEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        effect.running_ = true;
        effects.Add(effect);
    }

    /// <summary>Draws the running effects, later ones over earlier ones; one that fails is logged and the next drawn.</summary>
    public void Draw(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        for (int i = 0; i < effects.Size(); i++)
        {
            try
            {
                effects.ElementAt(i).Draw(g);
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                Log.Info("touch effect " + effects.ElementAt(i).id_ + " not drawn", e);
            }
        }
    }

    /// <summary>Advances every running effect, from the last, and drops those that have ended.</summary>
    public void Frame()
    {
        for (int i = effects.Size() - 1; i >= 0; i--)
        {
            if (effects.ElementAt(i).Frame())
            {
                RemoveEffect(i);
            }
        }
    }

    /// <summary>Drops every running effect; the pool stays.</summary>
    public void Clear()
    {
        for (int i = effects.Size() - 1; i >= 0; i--)
        {
            RemoveEffect(i);
        }
    }

    public void RemoveEffect(int index)
    {
        effects.ElementAt(index).running_ = false;
        effects.RemoveElementAt(index);
    }

    public void RemoveEffect(TouchEffect effect)
    {
        ArgumentNullException.ThrowIfNull(effect);
        for (int i = effects.Size() - 1; i >= 0; i--)
        {
            if (effects.ElementAt(i) == effect)
            {
                RemoveEffect(i);
            }
        }
    }

    /// <summary>With <paramref name="removeEffect"/> (the default), drops every effect of the surface; else nothing.</summary>
    public void RemoveSurface(SurfaceBase? surface, bool removeEffect = true)
    {
        if (!removeEffect)
        {
            return;
        }
        for (int i = effects.Size() - 1; i >= 0; i--)
        {
            if (effects.ElementAt(i).surface_ == surface)
            {
                RemoveEffect(i);
            }
        }
    }

    /// <summary>Drops every effect of the kind.</summary>
    public void RemoveId(int id)
    {
        for (int i = effects.Size() - 1; i >= 0; i--)
        {
            if (effects.ElementAt(i).id_ == id)
            {
                RemoveEffect(i);
            }
        }
    }

    /// <summary>Drops the surface's effects started by an area of that kind.</summary>
    public void RemoveComponentId(SurfaceBase? surface, int componentId)
    {
        for (int i = effects.Size() - 1; i >= 0; i--)
        {
            TouchEffect e = effects.ElementAt(i);
            if (e.surface_ == surface && TouchComponent.GetId(e.key_) == componentId)
            {
                RemoveEffect(i);
            }
        }
    }

    /// <summary>Drops the surface's effects started by the area of that key.</summary>
    public void RemoveComponentKey(SurfaceBase? surface, long componentKey)
    {
        for (int i = effects.Size() - 1; i >= 0; i--)
        {
            TouchEffect e = effects.ElementAt(i);
            if (e.surface_ == surface && e.key_ == componentKey)
            {
                RemoveEffect(i);
            }
        }
    }

    internal static void ResetForTests() => instance_ = null;
}
