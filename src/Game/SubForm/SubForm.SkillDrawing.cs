/*
 * Paints the sub-form's skill and ability screens from fields that the step methods maintain, and
 * registers touch areas while painting, so what is drawn also decides what can be pressed. The
 * three lists share one scheme: rows come from ary1_, are placed by scrollValue_ and touchScroll_
 * inside a clip, and select_ picks the entry explained in the bottom box. The learning screen
 * instead follows page_ and frame_: StartTransfer fills ary2_ with orbs, StepTransfer ages them,
 * and DrawOrbs turns each age into a position. The meaning of the ary fields changes with the
 * screen, so check the matching step method before reusing one.
 */
using Game.Battle;
using DuvizUrurary.Surface;
using DuvizUrurary.Types;
using Game.Data;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Form;

// The skill list's and the ability list's drawing: rows of names with their MP or cost, the equipped mark on a
// ten-frame beat, locked abilities with the level that frees them, the cost line and the information box; the
// ability learning with its frames and orbs, and the teacher's ability list.
public partial class SubForm
{
    /// <summary>The lock of an ability that cannot be used yet (common set).</summary>
    public const int SEB_LOCK = 47;

    private static readonly int SkillInfoFill = GraphicsContext.GetColorOfRGB(214, 241, 255, 153);

    /// <summary>Whether the equipped mark shows on this frame: ten frames on, ten off.</summary>
    public bool EquipMarkShown() => draw_ / 10 % 2 == 0;

    /// <summary>The skill list: its rows with rank stars, names and MP costs, and the chosen skill's explanation.</summary>
    private void DrawSkillList(GraphicsContext g)
    {
        // Falls back to the shared instance when the form has no AppData of its own.
        AppData app = apdat_ ?? AppData.GetInstance();
        DrawFullScreenTitle(g, LT("どのスキルを装備しますか？"));
        // Row height 28 and gap 2 make the pitch of 30 used for y below; the three numbers have to
        // change together.
        ScrollList(28, 2);
        // At least one column, because the row loop divides and takes remainders by this number.
        int columns = Math.Max(1, numMaxViewW_);
        int x0 = (VIEW_W - (columns * 180)) / 2, top = 34;
        int n = ary1_?.Size() ?? 0;
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, columns * 180, listViewH_);
        for (int i = 0; i < n; i++)
        {
            int line = i / columns;
            if (line < scrollValue_ - 1 || line > scrollValue_ + numMaxViewH_ + 1 || ary1_!.ElementAt(i) is not Skill skill)
            {
                continue;
            }
            int x = x0 + (180 * (i % columns)), y = top + touchScroll_ + (30 * line);
            AppData.DrawListBox(g, x, y, 180, 28, i == select_, false);
            // A skill without motion data still gets its name, the MP label and its touch area;
            // just the stars and the number are left out.
            if (skill.GetAttackMotionData() is { } move)
            {
                app.DrawSkillStar(g, move, x + 12, y + 4);
                app.DrawNumImage(g, 8, "", move.mp_, "", x + 180 - 24, y + 8);
            }
            AppData.DrawString(g, skill.GetName(), x + 30, y + 13, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
            AppData.DrawString(g, "MP", x + 180 - 12, y + 13, AppData.COLOR_BLUE, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
            // Passes the list's top and height along with the row's own box, since a row at the
            // edge reaches beyond the visible area. The index i is the value that identifies the
            // row.
            AddScrollListTouch(g, x, y, 180, 28, top, listViewH_, i, CARD_FLAG_SELECT);
        }
        g.PopClip();
        AppData.DrawBoxSized(g, 45, VIEW_H - 45, VIEW_W - 90, 44, SkillInfoFill);
        // select_ can be negative or beyond the list, so it is checked against n before the
        // lookup; otherwise the information box stays empty.
        if (select_ >= 0 && select_ < n && ary1_!.ElementAt(select_) is Skill chosen && chosen.GetAttackMotionData() is { } m)
        {
            AppData.DrawString(g, m.name_, 48, VIEW_H - 42, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
            AppData.DrawString(g, m.explain_, 48, VIEW_H - 31, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
        }
    }

    /// <summary>The ability list: the cost line, its rows (equipped, usable, locked) and the chosen ability's explanation.</summary>
    private void DrawNouryokuList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        DrawFullScreenTitle(g, LT("どの能力を装備しますか？"));
        ScrollList(28, 2);
        int columns = Math.Max(1, numMaxViewW_);
        // The list starts at 49 rather than the skill list's 34, which leaves room for the cost
        // line drawn at 34.
        int x0 = (VIEW_W - (columns * 200)) / 2, top = 49;
        // Used cost and limit are set around the slash: the first number ends at x0 + 118 and the
        // second starts at x0 + 128, so neither moves the slash when its digits change. Both show
        // 0 without a fighter.
        app.DrawNumImage(g, 20, human_?.GetCost() ?? 0, x0 + 118, 34, 0, GraphicsContext.ANCHOR_RIGHT);
        AppData.DrawString(g, "/", x0 + 120, 34, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        app.DrawNumImage(g, 20, human_?.GetCostMax() ?? 0, x0 + 128, 34, 0, GraphicsContext.ANCHOR_LEFT);
        int n = ary1_?.Size() ?? 0;
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, columns * 200, listViewH_);
        // Needed just for locked rows, to look up the level at which the ability is learned.
        KoseiData? kosei = human_?.GetKosei();
        for (int i = 0; i < n; i++)
        {
            int line = i / columns;
            if (line < scrollValue_ - 1 || line > scrollValue_ + numMaxViewH_ + 1 || ary1_!.ElementAt(i) is not Nouryoku ability)
            {
                continue;
            }
            int x = x0 + (200 * (i % columns)), y = top + touchScroll_ + (30 * line);
            NouryokuData? data = ability.GetData();
            // The highlight follows equip_, not select_, so several rows can be lit at once. The
            // last argument greys the locked ones.
            AppData.DrawListBox(g, x, y, 200, 28, ability.equip_, !ability.enable_);
            if (ability.enable_)
            {
                AppData.DrawString(g, data?.name_, x + 28, y + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
                if (ability.equip_ && EquipMarkShown())
                {
                    AppData.DrawStringBold(g, LT("装備中"), x + 200 - 44, y + 14, AppData.COLOR_WHITE, AppData.COLOR_BLUE,
                        GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
                }
            }
            else
            {
                app.resCom_?.DrawSeb(g, x + 16, y + 7, SEB_LOCK, 0);
                // A locked row has no room for both texts, so it swaps between name and unlocking
                // level on the same ten-frame beat as the equipped mark: name on frames 0 to 9,
                // level on 10 to 19. Without kosei data the level reads 0.
                string text = EquipMarkShown() ? data?.name_ ?? "" : LT("レベル<0>で解放", kosei?.GetSyuutokuLevel(data) ?? 0);
                AppData.DrawString(g, text, x + 28, y + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
            }
            AppData.DrawString(g, LT("ｺｽﾄ:") + ability.GetCost(), x + 200 - 16, y + 14, AppData.COLOR_BLACK,
                GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
            // Locked rows are touchable as well; ToggleEquip is what leaves them unchanged.
            AddScrollListTouch(g, x, y, 200, 28, top, listViewH_, i);
        }
        g.PopClip();
        AppData.DrawBoxSized(g, 45, VIEW_H - 45, VIEW_W - 90, 44, ShopInfoFill);
        // The pattern requires enable_, so choosing a locked row leaves the box without name or
        // explanation.
        if (select_ >= 0 && select_ < n && ary1_!.ElementAt(select_) is Nouryoku { enable_: true } chosen && chosen.GetData() is { } d)
        {
            AppData.DrawString(g, d.name_, 48, VIEW_H - 42, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
            AppData.DrawString(g, d.explain_, 48, VIEW_H - 31, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
        }
    }

    /// <summary>The outline of the learning's two fighter frames.</summary>
    public static readonly int SyuutokuFrameColour = GraphicsContext.GetColorOfRGB(255, 209, 25);

    // Pictures of the learning: the frames' background, the arrow between the frames, the hint at the teacher's
    // frame, the orb, the glow at the teacher and the absorption at the learner.
    public const int SEB_SYUUTOKU_FRAME_BACK = SEB_BANNER_FRAME;
    public const int SEB_SYUUTOKU_ARROW = 0;
    public const int SEB_SYUUTOKU_HINT = 8;
    public const int SEB_SYUUTOKU_ORB = 167;
    public const int SEB_SYUUTOKU_GLOW = 59;
    /// <summary>
    /// Same picture as the glow. DrawOrbs measures the glow's frame count once and uses it for the
    /// absorption too, so giving this a different number means measuring it separately there.
    /// </summary>
    public const int SEB_SYUUTOKU_ABSORB = 59;

    /// <summary>The red of "習得済" and its edge in the teacher's ability list.</summary>
    public static readonly int SyuutokuLearnedColour = GraphicsContext.GetColorOfRGB(212, 20, 0);
    private static readonly int SyuutokuLearnedEdge = GraphicsContext.GetColorOfRGB(196, 196, 196);

    /// <summary>The ability learning: the learner's and the teacher's frames, the orbs of the transfer, the message of the page, the total and the OK button.</summary>
    private void DrawSyuutoku(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        int[] w = DrawWindow(g, 240, 200, LT("能力習得"), WNDFLAG_FILL_WINDOW);
        int l = w[WNDRET_LEFT], t = w[WNDRET_TOP], width = w[WNDRET_WIDTH];
        // The pages on which StepSyuutoku accepts a confirmation; on the others the frames get -1
        // and register no touch.
        bool choosing = page_ is SYUUTOKU_PAGE_CHOOSE or SYUUTOKU_PAGE_LEARNED;
        AppData.DrawString(g, LT("覚えるファイター"), l + 60, t + 24, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_BOTTOM, 10);
        AppData.DrawString(g, LT("教えるファイター"), width - 60, t + 24, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_CENTER | GraphicsContext.ANCHOR_BOTTOM, 10);
        DrawSyuutokuFrame(g, app, l + 24, t + 26, human_, l + 60, t + 80, choosing ? SYUUTOKU_SELECT_LEARNER : -1);
        // The limit of 30 matches SYUUTOKU_LEAVE_FRAMES: StepTeacherLeaves stays on the page while
        // frame_ is at most 29. The fade below has the same length, so all three belong together.
        bool teacherShown = page_ != SYUUTOKU_PAGE_LEAVE || frame_ < 30;
        if (page_ == SYUUTOKU_PAGE_LEAVE)
        {
            // Fades the teacher's whole frame, outline included, from 255 to 0 over 30 frames.
            g.SetRenderMode(0, Graph.Easing(255, 0, 30, frame_, 0), 0);
        }
        DrawSyuutokuFrame(g, app, width - 96, t + 26, teacherShown ? human2_ : null, width - 60, t + 80, choosing ? SYUUTOKU_SELECT_TEACHER : -1);
        if (page_ == SYUUTOKU_PAGE_LEAVE && teacherShown)
        {
            app.DrawFukidashi(g, width - 60, t + 30, 7);
        }
        // Back to full opacity, or the rest of the window would fade along with the teacher.
        g.SetRenderMode(0, 255, 0);
        if (choosing)
        {
            app.resCom_?.DrawSeb(g, width - 24, t + 58, SEB_SYUUTOKU_HINT, 0);
        }
        app.resCom_?.DrawSeb(g, l + (width / 2), t + 58, SEB_SYUUTOKU_ARROW, 0);
        if (page_ == SYUUTOKU_PAGE_TRANSFER)
        {
            DrawOrbs(g, app, l + 60, width - 60, t);
        }
        // While choosing, the text depends on whether a teacher is set, and then warns that the
        // teacher will be gone. The transfer and the leaving share the default text.
        string message = page_ switch
        {
            SYUUTOKU_PAGE_CHOOSE => human2_ is null ? "能力を教えるファイターを\n選択してください" : "教えるファイターはいなくなります。\n能力を覚えますか？",
            SYUUTOKU_PAGE_LEARNED => "新しい能力を覚えた！！",
            _ => "能力習得中・・・",
        };
        AppData.DrawString(g, LT(message), l + 6, t + 100, AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 10);
        // On this screen ary1_ holds the abilities picked in the teacher's list, not rows to draw.
        // It is null before a choice and after the learning ends, which gives a price of 0.
        long price = PriceOf(ary1_);
        (int bx, int by, int bw, int bh) = PricePlateAt(app, l + (width / 2), t + 127);
        app.resInterface_?.DrawSeb(g, bx, by, SEB_PRICE_PLATE, 0);
        AppData.DrawString(g, LT("合計金額"), bx + 9, by + (bh / 2), AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
        // Number style 22 replaces 21 when the money does not cover the price.
        app.DrawNumMoneyImage(g, app.GetMoney() < price ? 22 : 21, "", price, "", bx + bw - 9, by + (bh / 2), 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
        // The button needs a teacher on the choosing page; StartTransfer still checks the choice
        // and the money when it is pressed.
        if (human2_ is not null && page_ == SYUUTOKU_PAGE_CHOOSE)
        {
            AddCommandButton(g, VIEW_X + ((VIEW_W - BUTTON_SIZE_BIG_WIDTH) / 2), w[WNDRET_BOTTOM] - 37, LT("OK"), BUTTON_SIZE_BIG,
                GameView.VALUE_SELECT + SYUUTOKU_SELECT_OK);
        }
    }

    /// <summary>The price plate of the interface sheet centred on <paramref name="cx"/> with its top at <paramref name="top"/>: corner and size (160 × 20 without the picture).</summary>
    private static (int X, int Y, int W, int H) PricePlateAt(AppData app, int cx, int top)
    {
        int pw = 160, ph = 20;
        if (app.InterfaceSeb(SEB_PRICE_PLATE) is { } plate && plate.GetMaxFrame() > 0)
        {
            // Entries 2 and 3 of the bounding rectangle are taken as width and height, so text
            // placed on the plate follows the real picture.
            short[] box = plate.GetBoundingRect(0);
            pw = box[2];
            ph = box[3];
        }
        return (cx - (pw / 2), top, pw, ph);
    }

    /// <summary>
    /// The orbs of the transfer, each once its delay is over: rising at the teacher with its glow, flying in an arc
    /// to the learner, then absorbed there.
    /// </summary>
    private void DrawOrbs(GraphicsContext g, AppData app, int learnerX, int teacherX, int t)
    {
        // Stays 0 when the resources or the picture are missing. Both the glow and the absorption
        // test it first, which also keeps the modulo from dividing by zero and the resCom_! calls
        // from meeting null.
        int glowFrames = app.resCom_?.GetSeb(SEB_SYUUTOKU_GLOW)?.GetMaxFrame() ?? 0;
        for (int i = 0; i < (ary2_?.Size() ?? 0); i++)
        {
            // An orb is a pair of age and remaining delay. StartTransfer gives orb k a delay of 4
            // + 10 * k, so the third waits 24 frames; StepTransfer counts that down before the age
            // moves, and until then nothing is drawn.
            if (ary2_!.ElementAt(i) is not int[] { Length: >= 2 } orb || orb[1] > 0)
            {
                continue;
            }
            // The age selects the phase: 0 to 19 at the teacher, 20 to 35 in flight, from 36 at
            // the learner. StepTransfer removes the orb at SYUUTOKU_ORB_FRAMES (48), so the
            // absorption has at most 12 frames.
            int time = orb[0];
            if (time < 20)
            {
                if (glowFrames > 0)
                {
                    app.resCom_!.DrawSeb(g, teacherX, t + 64, SEB_SYUUTOKU_GLOW, time % glowFrames);
                }
                // Rises 20 pixels in 16 frames; the Math.Min then holds the orb at t + 44 until
                // the flight starts from that height at age 20.
                app.resCom_?.DrawSeb(g, teacherX, Graph.Easing(t + 64, t + 44, 16, Math.Min(time, 16), 0), SEB_SYUUTOKU_ORB, 0);
            }
            else if (time <= 35)
            {
                int s = time - 20;
                // Multiplies before dividing, since s / 16 alone would be 0 for the whole flight.
                // With the teacher at 200 and the learner at 60, s = 8 gives 200 - 140 * 8 / 16 =
                // 130.
                int x = teacherX + ((learnerX - teacherX) * s / 16);
                // The base line sinks from t + 44 towards t + 64, the height of the absorption;
                // subtracting the parabola lifts the orb off that line into an arc.
                int y = t + 44 + (20 * s / 16) - (int)AppData.GetParabolaValue(120, 16, s);
                app.resCom_?.DrawSeb(g, x, y, SEB_SYUUTOKU_ORB, 0);
            }
            else if (time - 36 < glowFrames)
            {
                app.resCom_!.DrawSeb(g, learnerX, t + 64, SEB_SYUUTOKU_ABSORB, time - 36);
            }
        }
    }

    /// <summary>
    /// Draws one fighter box of 72 by 64 at x, y. The fighter stands at fx, fy, given in screen
    /// coordinates rather than relative to the box; a null fighter leaves just the background.
    /// </summary>
    private void DrawSyuutokuFrame(GraphicsContext g, AppData app, int x, int y, Human? fighter, int fx, int fy, int touchValue)
    {
        AppData.DrawRect(g, x, y, 72, 64, SyuutokuFrameColour);
        // Clips one pixel inside the outline, so a large fighter cannot paint over the border.
        g.PushClip(x + 1, y + 1, 70, 62);
        app.resCom_?.DrawSeb(g, x + 1, y + 1, SEB_SYUUTOKU_FRAME_BACK, 0);
        fighter?.DrawHuman(g, fx, fy, 4, 0);
        g.PopClip();
        if (touchValue != -1)
        {
            // The value added here is the SYUUTOKU_SELECT constant that StepSyuutoku later
            // switches on through select_.
            GameView.AddTouch(g, GameView.ID_GRADATION_BOX, x, y, 72, 64, GameView.VALUE_SELECT + touchValue, TouchOption.Create());
        }
    }

    /// <summary>The list top of the teacher's abilities.</summary>
    public const int SYUUTOKU_LIST_TOP = 34;

    /// <summary>
    /// The teacher's abilities: rows marked when chosen and greyed when they cannot be taught, a lock with the reason
    /// alternating with the name on the rows the teacher cannot use yet, the learned mark or the price on the
    /// others; the total, the OK button and the chosen row's explanation.
    /// </summary>
    private void DrawSyuutokuList(GraphicsContext g)
    {
        AppData app = apdat_ ?? AppData.GetInstance();
        DrawFullScreenTitle(g, LT("習得する能力"));
        ScrollList(28, 2);
        int columns = Math.Max(1, numMaxViewW_);
        int x0 = (VIEW_W - (columns * 200)) / 2, top = SYUUTOKU_LIST_TOP;
        int n = ary1_?.Size() ?? 0;
        // ary3_ is the running choice that StepSyuutokuList adds to and removes from, so the total
        // follows each touch.
        long total = PriceOf(ary3_);
        // Twenty frames per text, twice as long as the equipped mark's beat, since the reasons are
        // long sentences to read.
        bool alternate = draw_ / 20 % 2 == 0;
        if (numMaxViewW_ * numMaxViewH_ < n)
        {
            // The content height rounds the lines up and drops the gap after the last one: 7
            // abilities in 2 columns make 4 lines, 4 * 30 - 2 = 118. touchScroll_ is negated to
            // give a positive scroll position.
            app.DrawVerticalScroll00(g, x0 + (columns * 200) + 1, top, 8, listViewH_, -touchScroll_, (((n + columns - 1) / columns) * 30) - 2, listViewH_);
        }
        g.PushClip(0, top, VIEW_W, listViewH_);
        AddListDragArea(g, x0, top, columns * 200, listViewH_);
        for (int i = 0; i < n; i++)
        {
            int line = i / columns;
            if (line < scrollValue_ - 1 || line > scrollValue_ + numMaxViewH_ + 1 || ary1_!.ElementAt(i) is not NouryokuData data)
            {
                continue;
            }
            int x = x0 + (200 * (i % columns)), y = top + touchScroll_ + (30 * line);
            // ary2_ holds what the teacher cannot use yet and ary4_ what the learner already has.
            // StepSyuutokuList refuses both, so the grey rows here must keep matching its test.
            bool locked = Holds(ary2_, data), learned = Holds(ary4_, data);
            AppData.DrawListBox(g, x, y, 200, 28, Holds(ary3_, data), locked || learned);
            string cost = LT("ｺｽﾄ:") + data.cost_.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (locked)
            {
                app.resCom_?.DrawSeb(g, x + 16, y + 7, SEB_LOCK, 0);
                if (alternate)
                {
                    // ary5_ decides the reason: abilities in it cannot be learned at all, while
                    // the others are merely not yet learned by the teacher.
                    string why = Holds(ary5_, data) ? "この能力は覚えることができません" : "習得していないので教えれません";
                    AppData.DrawString(g, LT(why), x + 28, y + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
                }
                else
                {
                    AppData.DrawString(g, data.name_, x + 28, y + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
                    AppData.DrawString(g, cost, x + 200 - 55, y + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
                }
            }
            else
            {
                AppData.DrawString(g, data.name_, x + 8, y + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
                AppData.DrawString(g, cost, x + 200 - 55, y + 14, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
                if (learned)
                {
                    AppData.DrawStringBold(g, LT("習得済"), x + 200 - 11, y + 14, SyuutokuLearnedColour, SyuutokuLearnedEdge,
                        GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE, 10);
                }
                else
                {
                    // The style depends on the total of the choice, not on this row's price, so
                    // the prices change together: with 500 in hand and 600 chosen, each price
                    // shown uses style 22.
                    app.DrawNumMoneyImage(g, app.GetMoney() < total ? 22 : 21, "", data.money_, "", x + 200 - 11, y + 14, 0,
                        GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
                }
            }
            // Greyed rows can be touched too, which lets their explanation be read although the
            // step does not add them to the choice.
            AddScrollListTouch(g, x, y, 200, 28, top, listViewH_, i);
        }
        g.PopClip();
        int plateY = VIEW_H - 72;
        app.resInterface_?.DrawSeb(g, 9, plateY, SEB_PRICE_PLATE, 0);
        (_, _, _, int ph) = PricePlateAt(app, 0, 0);
        AppData.DrawString(g, LT("合計金額"), 18, plateY + (ph / 2), AppData.COLOR_WHITE, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_MIDDLE, 10);
        app.DrawNumMoneyImage(g, 21, "", total, "", 153, plateY + (ph / 2), 0, GraphicsContext.ANCHOR_RIGHT | GraphicsContext.ANCHOR_MIDDLE);
        // The 2 is SYUUTOKU_LIST_OK. It arrives as the second selection, which keeps it apart from
        // the row indices in select_; StepSyuutokuList reads any select2_ other than 0 as the OK.
        AddCommandButton(g, (VIEW_W / 2) + 37, VIEW_H - 75, LT("OK"), BUTTON_SIZE_SMALL, GameView.VALUE_SELECT2 + 2);
        AppData.DrawBoxSized(g, 45, VIEW_H - 45, VIEW_W - 90, 44, ShopInfoFill);
        // Unlike in the ability list, locked rows are explained here as well.
        if (select_ >= 0 && select_ < n && ary1_!.ElementAt(select_) is NouryokuData chosen)
        {
            AppData.DrawString(g, chosen.name_, 48, VIEW_H - 42, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
            AppData.DrawString(g, chosen.explain_, 48, VIEW_H - 31, AppData.COLOR_BLACK, GraphicsContext.ANCHOR_LEFT | GraphicsContext.ANCHOR_TOP, 8);
        }
    }
}
