using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game;

/// <summary>The result of one payment.</summary>
public enum PayStates { Succ = 0, Fail = 1, Cancel = 2, Carrier = 3, Other = 4 }

/// <summary>The billing route told to the native pay SDK.</summary>
public enum SwitchPayTypes { Operator = 0, Other = 1 }

/// <summary>Pay-SDK ids.</summary>
public static class PaySDK
{
    public const string SDKID_NoPay = "0";
    public const string SDKID_1 = "1";
}

/// <summary>Carrier codes, compared with <see cref="DataCenter.operatorType"/>.</summary>
public static class PhoneOperatorType
{
    public const string Phone_Operator_None = "0";
    public const string Phone_Operator_Mobile = "1";
    public const string Phone_Operator_Unicom = "2";
    public const string Phone_Operator_Telecom = "3";
}

/// <summary>
/// A purchase screen's pending pay id. A screen saves the id before it starts the purchase and grants only when a
/// result matches it with success.
/// </summary>
public sealed class PayChecker
{
    string checkingPayID = "";

    public string CheckingPayID => checkingPayID;

    /// <summary>Remembers <paramref name="payID"/> as pending, replacing any pending id.</summary>
    public void SavePayID(string payID) => checkingPayID = payID ?? "";

    /// <summary>When the result is for the pending id: clears it and tells whether the purchase succeeded;
    /// otherwise false and nothing changes.</summary>
    public bool MatchPayIDAndSuc(string payID, PayStates state)
    {
        if (!MatchPayID(payID)) return false;
        checkingPayID = "";
        return state == PayStates.Succ;
    }

    /// <summary>True when <paramref name="payID"/> is the pending id (which stays pending).</summary>
    public bool MatchPayID(string payID)
    {
        if (checkingPayID == "") return false;
        if (checkingPayID == payID) return true;
        Log.Info("计费错误:" + checkingPayID + "/" + payID);
        return false;
    }

    public void ResetPayID() => checkingPayID = "";
}

/// <summary>One payment result of the native pay SDK.</summary>
public sealed class JavaPayData
{
    /// <summary>The value of <see cref="payResult"/> when the message carries no readable result.</summary>
    public const int ResultMissing = -1;

    public string payId = "";
    public int payResult;
    public int is3rd;
    public string orderId = "";
    public string deviceId = "";
    public string idfa = "";
    public string ccCode = "";
    public int price;

    public static JavaPayData Create(string payId, int payResult, int is3rd, string orderId, string deviceId, string idfa, string ccCode, int price)
        => new()
        {
            payId = payId ?? "", payResult = payResult, is3rd = is3rd, orderId = orderId ?? "",
            deviceId = deviceId ?? "", idfa = idfa ?? "", ccCode = ccCode ?? "", price = price,
        };

    public JsonObject JsonNode() => new()
    {
        ["payId"] = payId, ["payResult"] = TableCell.Str(payResult), ["is3rd"] = TableCell.Str(is3rd), ["orderId"] = orderId,
        ["deviceId"] = deviceId, ["idfa"] = idfa, ["ccCode"] = ccCode, ["price"] = TableCell.Str(price),
    };

    public string ToJson() => JsonNode().ToJsonString();

    /// <summary>Reads a result. A missing or non-numeric "payResult" reads as <see cref="ResultMissing"/>, which is
    /// reported as an unknown state: a message that does not say the purchase succeeded never counts as success.</summary>
    public void ParseData(JsonObject obj)
    {
        payId = TableCell.Text(obj, "payId");
        orderId = TableCell.Text(obj, "orderId");
        payResult = TableCell.TryParseInt(TableCell.RawText(obj, "payResult"), out var r) ? r : ResultMissing;
        is3rd = TableCell.Int(obj, "is3rd");
        deviceId = ExtensionHelper.GetJsonString(obj, "deviceId", "");
        idfa = ExtensionHelper.GetJsonString(obj, "idfa", "");
        ccCode = ExtensionHelper.GetJsonString(obj, "ccCode", "");
        price = ExtensionHelper.GetJsonInt(obj, "price", 0);
    }

    /// <summary>The record of a message text; null when the text is not a JSON object.</summary>
    public static JavaPayData FromText(string text)
    {
        try
        {
            if (System.Text.Json.Nodes.JsonNode.Parse(text ?? "") is not JsonObject obj) return null;
            var data = new JavaPayData();
            data.ParseData(obj);
            return data;
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException or FormatException)
        {
            return null;
        }
    }

    public override string ToString() => "payId=" + payId + " payResult=" + TableCell.Str(payResult) + " is3rd=" + TableCell.Str(is3rd)
        + " orderId=" + orderId + " deviceId=" + ServiceLog.Short(deviceId) + " idfa=" + ServiceLog.Short(idfa)
        + " ccCode=" + ccCode + " price=" + TableCell.Str(price);
}
