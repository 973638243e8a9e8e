using Engine;
using Game;

namespace Game.Tests.Services;

/// <summary>A platform layer that records what the bridge asks of it and answers no purchase by itself.</summary>
public sealed class RecordingLayer : UtilsBase
{
    public readonly List<string> Pays = new();
    public readonly List<SwitchPayTypes> Switches = new();
    public bool AnswerPays;
    public override void CallPay(string payID, bool isPrefer3rdPay)
    {
        Pays.Add(payID);
        if (AnswerPays) base.CallPay(payID, isPrefer3rdPay);
    }
    public override void SaveSwitchPayType(SwitchPayTypes payType) => Switches.Add(payType);
}

/// <summary>A purchase screen as every shop screen does it: one checker, granting on its own matched success.</summary>
public sealed class FakePayScreen : IDisposable
{
    public readonly PayChecker Checker = new();
    public readonly List<(string, PayStates)> Heard = new();
    public int Grants;
    readonly GoodsReasons reason;

    public FakePayScreen(GoodsReasons reason = GoodsReasons.CostCashBuyPack)
    {
        this.reason = reason;
        VeskAppUtil.OnPayStateChanged += OnPay;
    }

    void OnPay(string payID, PayStates state)
    {
        Heard.Add((payID, state));
        if (Checker.MatchPayIDAndSuc(payID, state) && DataCenter.instance.AddGoodsByPayID(payID, reason)) Grants++;
    }

    public void Buy(string payID)
    {
        if (VeskAppUtil.IsPaying) return;
        Checker.SavePayID(payID);
        VeskAppUtil.CallPay(payID);
    }

    public void Dispose() => VeskAppUtil.OnPayStateChanged -= OnPay;
}
