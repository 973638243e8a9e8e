using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;

namespace Game;

/// <summary>
/// A built-in redeem code with the goods it grants (also the goods of an online code). The table never holds a
/// code in clear: its "Code" cell is the salted SHA-256 (lower-case hex) of the normalised code, see
/// <see cref="CodeHash(string)"/>; lookups hash what the player typed and compare hashes.
/// </summary>
public class RedeemData
{
    /// <summary>Salt mixed into every code hash of the table.</summary>
    public const string CodeSalt = "mk-redeem-v1:";

    public string Code = "";
    public string RewardType = "63002";
    public int Amount;

    /// <summary>The form in which a typed code is compared: blanks around removed, letters in capitals.</summary>
    public static string NormalizeCode(string code) => (code ?? "").Trim().ToUpperInvariant();

    /// <summary>The table key of a typed code.</summary>
    public static string CodeHash(string code)
    {
        var bytes = SHA256.HashData(Encoding.UTF8.GetBytes(CodeSalt + NormalizeCode(code)));
        return Convert.ToHexStringLower(bytes);
    }

    public void ParseData(JsonObject row)
    {
        Code = TableCell.Text(row, "Code");
        RewardType = TableCell.Text(row, "RewardType");
        Amount = TableCell.Int(row, "Amount");
    }

    public void CreateData(string goodsID, int goodsAmount)
    {
        RewardType = goodsID;
        Amount = goodsAmount;
    }

    public override string ToString() => "Code=" + Code + " RewardType=" + RewardType + " Amount=" + TableCell.Str(Amount);
}
