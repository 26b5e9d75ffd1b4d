using DuvizUrurary.App;
using DuvizUrurary.Form;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Surface;
using DuvizUrurary.Util;
using Game.Account;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game;

public partial class AppData
{
    /// <summary>The friends whose fighters cannot be borrowed again yet, in the order they were added.</summary>
    public List<FriendRecastTime> friendRecastTime_ = [];

    /// <summary>
    /// The seconds until a friend can be borrowed again: the first entry for the friend's id; -1 when none (a friend
    /// whose id is not a decimal number has none).
    /// </summary>
    public long GetFriendRecastTime(Friend friend)
    {
        ArgumentNullException.ThrowIfNull(friend);
        if (!long.TryParse(friend.friendId, global::System.Globalization.NumberStyles.AllowLeadingSign,
                global::System.Globalization.CultureInfo.InvariantCulture, out long id))
        {
            return -1;
        }
        foreach (FriendRecastTime entry in friendRecastTime_)
        {
            if (entry.friendId_ == id)
            {
                return entry.second_;
            }
        }
        return -1;
    }

    /// <summary>The touch value of the account deletion button.</summary>
    public const int BUTTON_ACCOUNTDELETE_VALUE = 20220808;

    /// <summary>Whether the account deletion button shows: on the phone platforms (the desktop counts as one).</summary>
    public static bool IsAccountDeleteEnable => Config.Platform is Platforms.Android or Platforms.iOS;

    /// <summary>
    /// The account deletion button, half the stock picture's size, with its point moved by the anchor (12 units for
    /// a centre, 24 for the right or bottom edge); lit and a little larger while held. Its 30-unit-square area is
    /// centred on the moved point.
    /// </summary>
    public static void AccountDeleteButton(GraphicsContext g, int x, int y, int anchor)
    {
        ArgumentNullException.ThrowIfNull(g);
        if (!IsAccountDeleteEnable)
        {
            return;
        }
        if ((anchor & GraphicsContext.ANCHOR_CENTER) != 0)
        {
            x -= 12;
        }
        else if ((anchor & GraphicsContext.ANCHOR_RIGHT) != 0)
        {
            x -= 24;
        }
        if ((anchor & GraphicsContext.ANCHOR_MIDDLE) != 0)
        {
            y -= 12;
        }
        else if ((anchor & GraphicsContext.ANCHOR_BOTTOM) != 0)
        {
            y -= 24;
        }
        bool pressed = GameView.GetInstance().CheckTouch(GameView.ID_DLGSEL, BUTTON_ACCOUNTDELETE_VALUE);
        if (pressed)
        {
            g.PushBlendMode(GraphicsContext.BLEND_COLOR, 255, 255, 255, 128);
            g.PushMatrix(Matrix.ScaleTemporary(1.1f, 1.1f, 0, 0));
        }
        try
        {
            g.PushMatrix(Matrix.ScaleTemporary(0.5f, 0.5f, 0, 0));
            try
            {
                Duvizuru.ButtonStorageDelete?.Draw(g, x, y, 0, -1);
            }
            finally
            {
                g.PopMatrix();
            }
        }
        finally
        {
            if (pressed)
            {
                g.PopMatrix();
                g.PopBlendMode();
            }
        }
        GameView.AddTouch(g, GameView.ID_DLGSEL, x - 15, y - 15, 30, 30, BUTTON_ACCOUNTDELETE_VALUE);
    }

    /// <summary>
    /// A touch on the account deletion button: every kind of touch on it is taken (true), and the release opens the
    /// deletion screen over the current one. Touches elsewhere are not its own (false).
    /// </summary>
    public static bool AccountDeleteEvent(TouchEvent e)
    {
        ArgumentNullException.ThrowIfNull(e);
        if (!IsAccountDeleteEnable || e.component is not { id: GameView.ID_DLGSEL, value: BUTTON_ACCOUNTDELETE_VALUE })
        {
            return false;
        }
        if (e.type == TouchEvent.TYPE_UP)
        {
            (IApplication.GetCurrentApp()?.GetFormManager() ?? FormManagerBase.GetInstance())?.Push(new DeleteForm(0));
        }
        return true;
    }

    /// <summary>The framework's account deletion screen with the game's soft-key buttons over it.</summary>
    public class DeleteForm : AccountDeleteForm
    {
        /// <summary>The touch-area ids of the screen's buttons and of its corner locks.</summary>
        public const int TOUCH_DLGCMD = 10000;
        public const int TOUCH_SWITCH = 10001;

        /// <summary>The deletion of account type <paramref name="type"/>, sending operation mode "2" and nothing more.</summary>
        public DeleteForm(int type)
            : base(type, "2", null, TOUCH_DLGCMD, TOUCH_SWITCH)
        {
        }

        /// <summary>The operation mode the request sends.</summary>
        public string OperationMode => sendInfoOperationMode_;

        /// <summary>The extra text the request sends; empty for none.</summary>
        public string Other => sendInfoOther_;

        public int AccountType => type_;

        public int TouchDlgCmd => TOUCH_ID_DLGCMD;

        public int TouchSwitch => TOUCH_ID_SWITCH;

        public override void Draw(GraphicsContext g)
        {
            base.Draw(g);
            Canvas canvas = canvas_ ?? Canvas.GetInstance();
            Current?.DrawSoftMenu(g, canvas.GetSoftLabelL(), canvas.GetSoftLabelR());
        }

        /// <summary>The screen's own areas are handled by the framework's screen; every touch then goes on to the view.</summary>
        public override bool OnTouchEvent(TouchEvent e)
        {
            base.OnTouchEvent(e);
            return true;
        }
    }

    /// <summary>The waiting time of one friend whose fighter was borrowed for a won stage.</summary>
    public class FriendRecastTime
    {
        /// <summary>The stored size of one entry.</summary>
        public const int STORED_SIZE = 16;

        /// <summary>The friend's id read as a decimal number; -1 when empty.</summary>
        public long friendId_ = -1;

        /// <summary>Seconds until the friend can be borrowed again; -1 when empty.</summary>
        public long second_ = -1;

        /// <summary>An empty entry, filled by <see cref="Deserialize"/>.</summary>
        public FriendRecastTime()
        {
        }

        /// <exception cref="FormatException">The friend's id is not a decimal number.</exception>
        public FriendRecastTime(Friend friend, long second)
        {
            ArgumentNullException.ThrowIfNull(friend);
            friendId_ = JLong.ParseLong(friend.friendId);
            second_ = second;
        }

        /// <summary>Counts down, not below -1.</summary>
        public void AddSecond(long add) => second_ = Math.Max(second_ - add, -1);

        public void Serialize(OutputStream os)
        {
            StreamUtil.WriteLong(os, friendId_);
            StreamUtil.WriteLong(os, second_);
        }

        public void Deserialize(InputStream input)
        {
            friendId_ = StreamUtil.ReadLong(input);
            second_ = StreamUtil.ReadLong(input);
        }
    }
}
