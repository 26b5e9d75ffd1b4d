using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Surface;
using Game.Form;

namespace Game.View;

/// <summary>
/// What the view does with a touch that no area handler or form hook took: the game form on top sees it first, then
/// the handler of the area's kind turns it into a key or a touch value. Only the soft-key kinds have handlers yet;
/// the other kinds come with the screens that register them.
/// </summary>
public partial class GameView
{
    protected override void OnTouchEvent(TouchEvent evt)
    {
        ArgumentNullException.ThrowIfNull(evt);
        TouchComponent? c = evt.component;
        if (FormManagerBase.GetInstance()?.GetTopForm() is MyFormBase form && !form.OnTouchEvent(evt))
        {
            return;
        }
        if (c == null)
        {
            return;
        }
        switch (c.id)
        {
            case ID_SOFTKEY:
                OnTouchSoftKey(evt.type, c.value, evt);
                break;
            case ID_RIREKI:
                OnTouchRireki(evt.type, c.value, evt);
                break;
        }
    }

    /// <summary>A click on a soft key: a typed value is written to the top form, a key id is clicked on the canvas.</summary>
    public static void OnTouchSoftKey(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type != TouchEvent.TYPE_CLICK)
        {
            return;
        }
        if ((v & unchecked((int)0xFFFF0000)) != 0)
        {
            LibraryFormBase.Set(v, e.component);
        }
        else
        {
            Canvas.GetInstance().KeyClick(1 << (v % 32));
        }
    }

    /// <summary>A click on the history key writes its value to the top form.</summary>
    public static void OnTouchRireki(int type, int v, TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (type == TouchEvent.TYPE_CLICK)
        {
            LibraryFormBase.Set(v, e.component);
        }
    }
}
