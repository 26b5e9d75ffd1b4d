using System.Collections;
using DuvizUrurary.App;
using DuvizUrurary.Graphics;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Resource;
using DuvizUrurary.Util;
using Game.Form;
using Game.View;
using GraphicsContext = DuvizUrurary.Graphics.Graphics;

namespace Game.Account;

/// <summary>
/// Runs one request on a worker thread behind a turning spinner, then closes and hands the outcome to the caller's
/// result operation on the main thread; a failure can instead come up as a message dialog in the form's place.
/// </summary>
public class HttpForm : MyFormBase, JRunnable
{
    public const int FORMID_HTTP = 909;

    public static readonly int THSTATE_NONE = 0;
    public static readonly int THSTATE_RUN = 1;
    public static readonly int THSTATE_SUCCESS = 2;
    public static readonly int THSTATE_FAILURE = 3;

    /// <summary>The work of a request form or what follows it; it gets the form and the result data.</summary>
    public delegate void HttpMethod(HttpForm form, ResultData data);

    /// <summary>What the request found: its values, and on failure the text to show and the error.</summary>
    public sealed class ResultData : IEnumerable<KeyValuePair<string, object?>>
    {
        private readonly Dictionary<string, object?> data_ = new(StringComparer.Ordinal);

        /// <summary>What the connect operation threw.</summary>
        public Exception? Exception { get; set; }

        /// <summary>The text to show for a failure.</summary>
        public string Error { get; set; } = "";

        /// <summary>Whether the connect operation returned normally.</summary>
        public bool Succeed { get; set; }

        /// <summary>Stores a value, replacing one of the same key.</summary>
        public void Add(string key, object? value) => data_[key] = value;

        /// <summary>The value of the key; none when absent.</summary>
        public object? Get(string key) => data_.GetValueOrDefault(key);

        public bool HasKey(string key) => data_.ContainsKey(key);

        public IEnumerator<KeyValuePair<string, object?>> GetEnumerator() => data_.GetEnumerator();

        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    private static readonly int White = GraphicsContext.GetColorOfRGB(255, 255, 255);

    private HttpMethod? connectMethod_;
    private HttpMethod? resultMethod_;
    private volatile int threadState_;
    private volatile JThread? thread_;
    private ResultData resultData_ = new();

    public HttpForm(HttpMethod? connectMethod, HttpMethod? resultMethod) : base(FORMID_HTTP)
    {
        connectMethod_ = connectMethod;
        resultMethod_ = resultMethod;
        threadState_ = THSTATE_NONE;
    }

    /// <summary>On failure, show the error text in a dialog instead of calling the result operation.</summary>
    public bool ProcessError { get; set; } = true;

    /// <summary>The state of the worker: none, running, success or failure.</summary>
    public int ThreadState => threadState_;

    /// <summary>The worker while it runs; none once it ended.</summary>
    public JThread? Thread => thread_;

    public void SetConnectMethod(HttpMethod? method) => connectMethod_ = method;

    public void SetResultMethod(HttpMethod? method) => resultMethod_ = method;

    public override string ToString() => "HttpForm";

    public override bool Init()
    {
        base.Init();
        threadState_ = THSTATE_RUN;
        resultData_ = new ResultData();
        var thread = new JThread(this);
        thread_ = thread;
        thread.Start();
        SetSoftLabel("", "", null, null);
        return true;
    }

    /// <summary>The worker: the connect operation, then its outcome, the state written last.</summary>
    public void Run()
    {
        try
        {
            connectMethod_?.Invoke(this, resultData_);
            resultData_.Succeed = true;
            thread_ = null;
            threadState_ = THSTATE_SUCCESS;
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info(e.Message);
            // HTTP errors are kept per thread: this worker's own text.
            resultData_.Error = Http.PopErrorText();
            resultData_.Exception = e;
            resultData_.Succeed = false;
            thread_ = null;
            threadState_ = THSTATE_FAILURE;
        }
    }

    public override bool Update()
    {
        base.Update();
        int state = threadState_;
        if (state == THSTATE_SUCCESS)
        {
            threadState_ = THSTATE_NONE;
            Pop();
            resultMethod_?.Invoke(this, resultData_);
        }
        else if (state == THSTATE_FAILURE)
        {
            threadState_ = THSTATE_NONE;
            if (Config.PRINT)
            {
                Log.Info(resultData_.Error);
            }
            if (ProcessError)
            {
                // Pushed directly above and then this form finished: the dialog takes its place.
                Push(resultData_.Error.Length > 0 ? SubForm.MakeDialog(resultData_.Error) : MakeErrorDialog());
                Pop();
                return true;
            }
            Pop();
            resultMethod_?.Invoke(this, resultData_);
        }
        return true;
    }

    public override void Draw(GraphicsContext g)
    {
        base.Draw(g);
        if (threadState_ != THSTATE_NONE)
        {
            DrawConnect(g);
        }
    }

    public override bool Finish()
    {
        base.Finish();
        return true;
    }

    public override bool CheckMainWindow() => false;

    /// <summary>The angle of the spinner at a frame count: 30 degrees every second frame.</summary>
    public static float SpinnerAngle(int frames) => frames / 2 * 30f;

    /// <summary>
    /// The dots after "Transmission" (and after the communicating box's text) at a frame count: none to three, a new
    /// one every fourth frame.
    /// </summary>
    public static string Dots(int frames) => new('.', frames / 4 % 4);

    /// <summary>The spinner over the whole game area; a failure only leaves it incomplete for that frame.</summary>
    public static void DrawConnect(GraphicsContext g)
    {
        ArgumentNullException.ThrowIfNull(g);
        g.PushOrigin(0, 0, false);
        bool font = false;
        try
        {
            GameView view = GameView.GetInstance();
            int w = view.GetGameWidth() / 2;
            int h = view.GetGameHeight() / 2;
            int f = IApplication.TotalFrames;
            ResourceManager? stock = IApplication.GetCurrentApp()?.GetResource();
            g.PushMatrix(Matrix.ScaleTemporary(0.5f, 0.5f, 0, 0));
            try
            {
                stock?.DrawSeb(g, w, h, Duvizuru.CONNECTING_BG);
                g.PushMatrix(Matrix.RotateTemporary(SpinnerAngle(f), 0, 0));
                try
                {
                    stock?.DrawSeb(g, w, h, Duvizuru.CONNECTING_ANIM);
                }
                finally
                {
                    g.PopMatrix();
                }
            }
            finally
            {
                g.PopMatrix();
            }
            g.PushFont(10);
            font = true;
            const string Text = "Transmission";
            g.SetColor(White);
            g.DrawString(Text + Dots(f), w - (g.StringWidth(Text) / 2) - 7, h - 42, GraphicsContext.ANCHOR_LEFT);
        }
        catch (Exception e) when (e is not JThreadAbortException)
        {
            Log.Info("the request spinner failed to draw", e);
        }
        finally
        {
            if (font)
            {
                g.PopFont();
            }
            g.PopOrigin();
        }
    }
}
