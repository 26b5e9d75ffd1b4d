using DuvizUrurary.Account;
using DuvizUrurary.App;
using DuvizUrurary.IO;
using DuvizUrurary.Lang;
using DuvizUrurary.Native;
using DuvizUrurary.Secure;
using DuvizUrurary.Util;

namespace Game.Account;

/// <summary>One exchange with the club application, run on the install form's worker thread.</summary>
public partial class InstallManager
{
    // Asks the club application to close a screen it left open; tests answer in its place.
    internal static Func<bool> finishClub_ = ZorviClub.FinishActivity;

    private IbHelper? helper_;
    public volatile IbResult? ibResult_;
    public volatile BonusItem? ibBonus_;

    /// <summary>The plug-in's helper, made on first use (which also clears the last result).</summary>
    public IbHelper GetIbHelper()
    {
        if (helper_ is null)
        {
            helper_ = new IbHelper();
            ibResult_ = null;
        }
        return helper_;
    }

    public void SetIbResult(int result, string message) => ibResult_ = new IbResult(result, message);

    public void SetIbBonus(BonusItem? item) => ibBonus_ = item;

    /// <summary>The install-bonus state as the club application reads it.</summary>
    public byte[] WriteSendData(string? objId)
    {
        var os = new ByteArrayOutputStream();
        StreamUtil.WriteString(os, string.IsNullOrEmpty(objId) ? " " : objId);
        StreamUtil.WriteInt(os, Config.PID);
        StreamUtil.WriteString(os, IApplication.GetCurrentApp()?.GetPackageName() ?? ZorviPlugin.GetPackageName());
        int[][]? table = GetBonusItemRateTable();
        if (table is null)
        {
            StreamUtil.WriteByte(os, (sbyte)1);
        }
        else
        {
            StreamUtil.WriteByte(os, (sbyte)0);
            StreamUtil.WriteInt(os, table.Length);
            foreach (int[] row in table)
            {
                StreamUtil.WriteInt(os, row.Length);
                foreach (int v in row)
                {
                    StreamUtil.WriteInt(os, v);
                }
            }
        }
        StreamUtil.WriteString(os, BONUS_NAME);
        StreamUtil.WriteByte(os, hasReceivedToday_);
        StreamUtil.WriteLong(os, lastReceivedTimeMillis);
        StreamUtil.WriteInt(os, LAYOUT_ID);
        StreamUtil.WriteByte(os, (sbyte)1);
        StreamUtil.WriteInt(os, state_);
        StreamUtil.WriteInt(os, BONUS_MAX);
        List<InstallDataInfo> grants = installList_;
        StreamUtil.WriteShort(os, (short)grants.Count);
        foreach (InstallDataInfo g in grants)
        {
            StreamUtil.WriteInt(os, g.gid_);
            StreamUtil.WriteLong(os, g.gottenTime_);
        }
        List<GameAppliState> states = gameAppliStateList_;
        StreamUtil.WriteInt(os, states.Count);
        foreach (GameAppliState st in states)
        {
            st.Serialize(os);
        }
        byte[] bytes = os.ToByteArray();
        _ = Log.Info("[writeSendData] GameDataRecord.Data size is " + bytes.Length + "bytes.");
        return bytes;
    }

    /// <summary>
    /// Runs one exchange: true when it succeeded (a bonus, when one came with code 0 or 3, is applied), false when it
    /// gave no result. Reserved saves are off meanwhile, and every way out ends with one system save.
    /// </summary>
    /// <exception cref="IOException">The club application answered another code: "code,message"; nothing is credited.</exception>
    public bool LaunchBonusFlow()
    {
        ZorviBase service = ZorviBase.GetInstance();
        IbHelper helper = GetIbHelper();
        service.reserveSaveEnable = false;
        try
        {
            if (finishClub_())
            {
                OnClubClosed();
            }
            ibResult_ = null;
            ibBonus_ = null;
            SecureString packed = IntentUtil.PackSendData(WriteSendData(null));
            helper.LaunchBonusFlow(packed, REQUEST_CODE, (r, b) =>
            {
                ibResult_ = r;
                ibBonus_ = b;
            }, null);
            IbResult? result = ibResult_;
            if (result is null)
            {
                return false;
            }
            BonusItem? bonus = ibBonus_;
            int code = result.response_;
            if (code != IbHelper.RESPONSE_RESULT_OK)
            {
                string text = code + "," + result.message_;
                if (code == IbHelper.IBHELPER_ACTIVITY_NOT_FOUND_EXCEPTION)
                {
                    OnNoInstall();
                }
                // Only an already-received answer may still carry a bonus worth crediting; a cancel or an error never.
                if (bonus is null || code != IbHelper.RESPONSE_RESULT_BONUS_ALREADY_RECEIVED)
                {
                    if (bonus is not null)
                    {
                        LogError("a bonus of " + bonus.bonusValue_ + " came with code " + code + " and is not credited");
                        ibBonus_ = null;
                    }
                    throw new IOException(text);
                }
            }
            if (bonus is not null)
            {
                ExecuteApplyBonus(bonus);
            }
            return true;
        }
        finally
        {
            try
            {
                service.Save();
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                _ = Log.Error("the system save after the install-bonus exchange failed", e);
            }
            service.reserveSaveEnable = true;
        }
    }

    /// <summary>The club application closed its open screen: the game shows its boot wait.</summary>
    protected virtual void OnClubClosed()
    {
    }

    /// <summary>The club application could not be started: the game shows its no-install notice.</summary>
    protected virtual void OnNoInstall()
    {
    }

    /// <summary>Applies a bonus: clamped to the largest bonus, then provisioned.</summary>
    public virtual bool ExecuteApplyBonus(BonusItem item)
    {
        if (item.bonusValue_ > BONUS_MAX)
        {
            item.ClampBonusValue(BONUS_MAX);
        }
        Provisioning(item);
        return true;
    }

    /// <summary>
    /// Records the pending bonus (newest receipt time, receipt state, its grant record, the application states) in
    /// new lists published whole, then saves everything, up to three tries.
    /// </summary>
    public virtual void Provisioning(BonusItem item)
    {
        if (ReferenceEquals(item, ibBonus_))
        {
            if (item.receivedTimeMillis_ > lastReceivedTimeMillis)
            {
                lastReceivedTimeMillis = item.receivedTimeMillis_;
            }
            if (state_ == STATE_RECEIVE && item.state_ == STATE_NONE)
            {
                state_ = STATE_NONE;
            }
            else if (state_ == STATE_NONE && item.state_ == STATE_RECEIVE)
            {
                state_ = STATE_RECEIVE;
            }
            var grants = new List<InstallDataInfo>(installList_.Count + 1);
            bool found = false;
            foreach (InstallDataInfo g in installList_)
            {
                if (!found && g.gid_ == item.installDataGid_)
                {
                    grants.Add(new InstallDataInfo(g.gid_, item.receivedTimeMillis_));
                    found = true;
                }
                else
                {
                    grants.Add(g);
                }
            }
            if (!found)
            {
                grants.Add(new InstallDataInfo(item.installDataGid_, item.receivedTimeMillis_));
            }
            installList_ = grants;
            gameAppliStateList_ = [.. item.gameAppliStateList_];
            ibBonus_ = null;
        }
        for (int i = 0; i < 3; i++)
        {
            try
            {
                ZorviBase.GetInstance().SaveAll();
                return;
            }
            catch (Exception e) when (e is not JThreadAbortException)
            {
                LogError("save " + (i + 1) + " after the bonus failed: " + e.Message);
                JSystem.Gc();
                JThread.Sleep(500);
            }
        }
    }
}
