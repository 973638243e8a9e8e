/*
 * Holds one dialogue row as six numbered pairs of speaker id and text key. ParseData stores the
 * keys as they come from the table, and the Content properties turn them into text through DataMsg
 * when read. Line gives the raw pair by number, so its caller has to look up the text itself, and
 * a number outside 1 to 6 gives two empty strings.
 */
using System.Text.Json.Nodes;

namespace Game;

/// <summary>The dialogue played before a level: up to six lines, each a speaker id and a text key.</summary>
public class DailogueData
{
    public string ID = "";
    /// <summary>
    /// The mContent fields hold language keys, not text to show.
    /// </summary>
    public string SpeakerID1 = ""; public string mContent1 = "";
    public string SpeakerID2 = ""; public string mContent2 = "";
    public string SpeakerID3 = ""; public string mContent3 = "";
    public string SpeakerID4 = ""; public string mContent4 = "";
    public string SpeakerID5 = ""; public string mContent5 = "";
    public string SpeakerID6 = ""; public string mContent6 = "";

    /// <summary>
    /// Looked up again at each read, so nothing is cached here and the text follows what GetLang
    /// returns at that moment.
    /// </summary>
    public string Content1 => DataMsg.GetLang(mContent1);
    public string Content2 => DataMsg.GetLang(mContent2);
    public string Content3 => DataMsg.GetLang(mContent3);
    public string Content4 => DataMsg.GetLang(mContent4);
    public string Content5 => DataMsg.GetLang(mContent5);
    public string Content6 => DataMsg.GetLang(mContent6);
    /// <summary>
    /// The DBContent setters store a key. Reading the matching Content property afterwards gives
    /// the looked-up text, not the value that was set.
    /// </summary>
    public string DBContent1 { set => mContent1 = value; }
    public string DBContent2 { set => mContent2 = value; }
    public string DBContent3 { set => mContent3 = value; }
    public string DBContent4 { set => mContent4 = value; }
    public string DBContent5 { set => mContent5 = value; }
    public string DBContent6 { set => mContent6 = value; }

    /// <summary>Line n (1 to 6): speaker id and text key.</summary>
    public (string Speaker, string ContentKey) Line(int n) => n switch
    {
        1 => (SpeakerID1, mContent1), 2 => (SpeakerID2, mContent2), 3 => (SpeakerID3, mContent3),
        4 => (SpeakerID4, mContent4), 5 => (SpeakerID5, mContent5), 6 => (SpeakerID6, mContent6),
        _ => ("", ""),
    };

    public void ParseData(JsonObject row)
    {
        ID = TableCell.Text(row, "ID");
        // The table column is called Content1, but its cell goes to mContent1 as a key.
        SpeakerID1 = TableCell.Text(row, "SpeakerID1"); mContent1 = TableCell.Text(row, "Content1");
        SpeakerID2 = TableCell.Text(row, "SpeakerID2"); mContent2 = TableCell.Text(row, "Content2");
        SpeakerID3 = TableCell.Text(row, "SpeakerID3"); mContent3 = TableCell.Text(row, "Content3");
        SpeakerID4 = TableCell.Text(row, "SpeakerID4"); mContent4 = TableCell.Text(row, "Content4");
        SpeakerID5 = TableCell.Text(row, "SpeakerID5"); mContent5 = TableCell.Text(row, "Content5");
        SpeakerID6 = TableCell.Text(row, "SpeakerID6"); mContent6 = TableCell.Text(row, "Content6");
    }

    /// <summary>
    /// Prints the looked-up texts under the Content labels, so it calls GetLang six times and does
    /// not show the keys.
    /// </summary>
    public override string ToString()
        => "ID=" + ID + " SpeakerID1=" + SpeakerID1 + " Content1=" + Content1 + " SpeakerID2=" + SpeakerID2 + " Content2=" + Content2
           + " SpeakerID3=" + SpeakerID3 + " Content3=" + Content3 + " SpeakerID4=" + SpeakerID4 + " Content4=" + Content4
           + " SpeakerID5=" + SpeakerID5 + " Content5=" + Content5 + " SpeakerID6=" + SpeakerID6 + " Content6=" + Content6;
}
