/*
 * Holds one tutorial step read from a JSON table row: ParseData overwrites the key and the
 * portrait fields, and the name and content stay stored as language keys that PortaitName and
 * PortaitContent look up on each read.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>One step of a guided tutorial.</summary>
public class TutorialData
{
    public TutorialKey dataKey = new();
    public string PortaitSprite = "70003";
    public string mPortaitName = "";
    public string mPortaitContent = "";
    public bool PauseGame;

    public string PortaitName => DataMsg.GetLang(mPortaitName);
    public string PortaitContent => DataMsg.GetLang(mPortaitContent);
    public string DBPortaitName { get => mPortaitName; set => mPortaitName = value; }
    public string DBPortaitContent { get => mPortaitContent; set => mPortaitContent = value; }

    public void ParseData(JsonObject row)
    {
        dataKey.ID = TableCell.Text(row, "ID");
        dataKey.Step = TableCell.Int(row, "Step");
        PortaitSprite = TableCell.Text(row, "PortaitSprite");
        mPortaitName = TableCell.Text(row, "PortaitName");
        mPortaitContent = TableCell.Text(row, "PortaitContent");
        PauseGame = TableCell.Bool(row, "PauseGame");
    }

    /// <summary>
    /// Prints the raw language keys, not the translated texts, so the output does not depend on the
    /// current language.
    /// </summary>
    public override string ToString()
        => dataKey + " PortaitSprite=" + PortaitSprite + " PortaitName=" + PortaitName + " PortaitContent=" + PortaitContent
           + " PauseGame=" + PauseGame;
}
