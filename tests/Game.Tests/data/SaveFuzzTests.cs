/*
 * Builds one valid encrypted save, derives damaged variants from it and adds hand-written JSON of
 * unexpected shape. Each variant becomes the main save file of its own DataWorld and goes through
 * LoadData. Before loading, the test works out with the game's own decryption and parser whether
 * the text is readable; that answer decides whether a file set aside is expected. Every case must
 * end with a complete archive that can be saved and parsed again.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Engine;
using Game;

namespace Game.Tests.Data;

/// <summary>Feeds damaged and malformed save files to the loader (seeded, bounded).</summary>
public class SaveFuzzTests
{
    /// <summary>
    /// Without a key the game's own cipher is used, so the text reaches the JSON parser. With a
    /// key, which must have a valid AES length, the result is still well-formed Base64 in whole
    /// blocks, and the failure can only come from deciphering.
    /// </summary>
    static string Encrypt(string text, byte[] key = null)
    {
        if (key == null) return DataEncrypt.instance.EncryptData(text);
        using var aes = Aes.Create();
        aes.Key = key;
        return Convert.ToBase64String(aes.EncryptEcb(Encoding.UTF8.GetBytes(text), PaddingMode.PKCS7));
    }

    /// <summary>
    /// The last entry nests 200 arrays, deeper than the default limit of 64 in System.Text.Json.
    /// </summary>
    static readonly string[] Shapes =
    {
        "[1,2,3]", "{}", "null", "\"text\"", "42",
        """{"Datas/bin_archive_role":{"NickName":"x"}}""",
        """{"Datas/bin_archive_role":[1,"a",null,[]],"Datas/bin_archive_weapons":[{"SeqID":{"a":1},"Level":[1]}]}""",
        """{"Datas/bin_archive_props":[{"ID":"63002","EnAmount":12345,"Amount":"99999999999999"}]}""",
        """{"Datas/bin_archive_weapons":[{"SeqID":"","EquipNo":"1","Equip":"True"},{"EquipNo":"100"}],"Datas/bin_archive_mercenary":[{"SeqID":"m","MercID":"1","EquipNo":"2","Equip":"true","WeaponEquip":"true","WeaponSeqID":"zz"}]}""",
        """{"Datas/bin_archive_role":[{"RoleLevel":"-5","ShowWeapon":"7","DBSeqID":"2147483647","CachedNetTime":"yesterday","OpSensitive":"NaN"}]}""",
        """{"Datas/bin_archive_vip":[{"Level":"999","DrawLevel":",,,"}],"Datas/bin_archive_lottery":[{"SingleCount":"-1"}]}""",
        "{\"a\":" + new string('[', 200) + new string(']', 200) + "}",
    };

    string ValidDocument()
    {
        using var w = new DataWorld();
        w.Hub.LoadData();
        w.Archive.CoinTo(4242);
        return w.Hub.ArchiveLoader.BuildDocumentText();
    }

    [Fact]
    public void Loading_never_throws_always_installs_an_archive_and_keeps_unreadable_files()
    {
        var doc = ValidDocument();
        var good = Encrypt(doc);
        // The fixed seed repeats the same damage on every run. All the loops share this generator,
        // so a draw added early changes each later case.
        var rng = new Random(20261226);
        var wrongKey = Encoding.UTF8.GetBytes("ZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZ");
        var cases = new List<(string Kind, string Text)>();
        // The upper bound is exclusive, so the text is shorter every time; a draw of 0 gives an
        // empty file.
        for (int i = 0; i < 40; i++) cases.Add(("truncated", good.Substring(0, rng.Next(0, good.Length))));
        for (int i = 0; i < 40; i++)
        {
            var bytes = Convert.FromBase64String(good);
            // One to three single-bit flips. Two flips can hit the same bit and cancel out, which
            // is why readability is computed for each case and not assumed from its kind.
            for (int f = rng.Next(1, 4); f > 0; f--) bytes[rng.Next(bytes.Length)] ^= (byte)(1 << rng.Next(8));
            cases.Add(("bit-flipped", Convert.ToBase64String(bytes)));
        }
        for (int i = 0; i < 10; i++)
        {
            var chars = good.ToCharArray();
            // Even the space breaks the text: a decoder that skips white space is left one
            // character short of a multiple of four.
            chars[rng.Next(chars.Length)] = "!*~ \u00e9\u4e2d"[rng.Next(6)];
            cases.Add(("not base64", new string(chars)));
        }
        cases.Add(("wrong key", Encrypt(doc, wrongKey)));
        foreach (var s in Shapes) cases.Add(("shape", Encrypt(s)));
        for (int i = 0; i < 20; i++)
        {
            // A valid document whose plain text is cut or spliced: deciphers, but may not parse.
            int cut = rng.Next(1, doc.Length);
            cases.Add(("cut json", Encrypt(doc.Substring(0, cut))));
        }

        foreach (var (kind, text) in cases)
        {
            using var w = new DataWorld();
            File.WriteAllText(w.MainFile, text);
            // The length test comes first, so empty text never reaches the decryption. "{}" counts
            // as readable, while "[1,2,3]" deciphers and parses but is not an object, so it must
            // be set aside.
            bool readable = text.Length > 0 && DataEncrypt.instance.TryDecryptData(text, out var plain, out _)
                && ArchiveJson.TryParse(plain) is JsonObject;

            var e = Record.Exception(() => w.Hub.LoadData());
            Assert.True(e == null, kind + ": " + e);
            var a = w.Archive;
            Assert.NotNull(a);
            Assert.NotNull(a.RoleData);
            Assert.NotNull(a.RoleLotteryData);
            Assert.NotNull(a.RoleVipData);
            Assert.NotNull(a.RoleMonthCardData);
            Assert.True(w.Hub.IsDataLoaded);

            var aside = Directory.GetFiles(w.Dir, "bin_local.damaged-*");
            if (readable)
            {
                Assert.Empty(aside);
            }
            else
            {
                var kept = Assert.Single(aside);
                Assert.Equal(text, File.ReadAllText(kept));
                Assert.True(w.Hub.ArchiveLoader.TakeDamagedSaveNotice(), kind);
            }
            // Whatever was loaded can be saved and read again.
            Assert.True(w.Hub.SaveArchive(), kind);
            Assert.True(DataArchiveLoader.ReadLocalArchive(w.MainFile, out var saved));
            Assert.True(w.Hub.ArchiveLoader.ParseLocalArchive(w.MainFile, saved), kind);
        }
    }
}
