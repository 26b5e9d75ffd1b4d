using DuvizUrurary.Surface;
using Game.Form;
using Graphics = DuvizUrurary.Graphics.Graphics;

namespace Game.Tests.Support;

/// <summary>
/// A game form that keeps the touch values written to it, noting every write in order, draws what its drawing
/// routine draws, and lets its hook decide whether the view goes on with a touch (it does, unless told otherwise).
/// </summary>
internal class TouchValueForm : MyFormBase
{
    private readonly Dictionary<int, int> values_ = [];
    private readonly List<(int Type, int Value)> written_ = [];

    public TouchValueForm(Action<Graphics>? draw = null) => DrawAction = draw;

    public Action<Graphics>? DrawAction { get; set; }

    /// <summary>Runs in every step; the keys a step saw are read here.</summary>
    public Action? UpdateAction { get; set; }

    public Func<TouchEvent, bool> Hook { get; set; } = _ => true;

    /// <summary>The touch values written so far, as "type=value" with the type in hex, in order.</summary>
    public string Written
    {
        get
        {
            lock (written_)
            {
                return string.Join(", ", written_.Select(w => $"0x{w.Type:X}={w.Value}"));
            }
        }
    }

    public void ClearWritten()
    {
        lock (written_)
        {
            written_.Clear();
        }
    }

    public int this[int type]
    {
        get
        {
            lock (written_)
            {
                return values_.GetValueOrDefault(type);
            }
        }
        set
        {
            lock (written_)
            {
                values_[type] = value;
            }
        }
    }

    public override bool OnTouchEvent(TouchEvent e) => Hook(e);

    public override int GetTouchValue(int type, int index) => this[type];

    public override void SetTouchValue(int type, int value)
    {
        lock (written_)
        {
            written_.Add((type, value));
            values_[type] = value;
        }
    }

    public override bool Update()
    {
        UpdateAction?.Invoke();
        return true;
    }

    public override void Draw(Graphics g) => DrawAction?.Invoke(g);
}
