/*
 * Holds one dialogue speaker row; ParseData fills it, and Name passes the stored mName to
 * DataMsg.GetLang on each read.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>A speaker of the dialogues: portrait and name.</summary>
public class SpeakerData
{
    public string SpeakerID = "";
    public string Sprite = "";
    public string mName = "";

    public string Name => DataMsg.GetLang(mName);
    public string DBName { get => mName; set => mName = value; }

    /// <summary>
    /// Missing cells become "", so no field is null after this call.
    /// </summary>
    public void ParseData(JsonObject row)
    {
        SpeakerID = TableCell.Text(row, "SpeakerID");
        Sprite = TableCell.Text(row, "Sprite");
        mName = TableCell.Text(row, "Name");
    }

    public override string ToString() => "SpeakerID=" + SpeakerID + " Sprite=" + Sprite + " Name=" + Name;
}
