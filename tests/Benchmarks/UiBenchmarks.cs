/*
 * Times two kinds of UI work against a headless host: a layout pass with hit tests over a widget
 * tree, and text layout of separate labels. Setup builds both object trees under one root and runs
 * frames before any timing, keeping the UI system, the hit points and the labels in fields. The
 * benchmarks then call the layout methods directly instead of running frames, so other per-frame
 * work stays out of the figures.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Benchmarks;

/// <summary>
/// The UI's per-frame work without a window: laying out a screen of 500 widgets (panels of buttons, sprites and labels,
/// one scroll view of cells) with ten hit tests, as each frame does; and laying out the text of 200 labels from scratch
/// (wrapping, colour tags, shrinking, Latin and CJK).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 15)]
public class UiBenchmarks
{
    HeadlessHost _host;
    UISystem _ui;
    UILabel[] _labels;
    Vector2[] _points;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var root = new GameObject("UI Root");
        root.AddComponent<UIRoot>();
        var screen = Object.Instantiate(TemplateLoader.ParseTemplate(Screen(), "Bench/Screen.json"), root.transform);
        _host.RunFrames(2);
        _ui = UISystem.Current;
        // The template declares 10 panel sprites, 200 button sprites, 200 button labels and 100
        // cell sprites, 510 in all, so a lower count than 500 means part of it was not built.
        if (_ui.WidgetCount < 500) throw new InvalidOperationException("only " + _ui.WidgetCount + " widgets");
        // The fixed seed gives the same ten points in every run, which keeps results comparable.
        var rnd = new Random(7);
        _points = Enumerable.Range(0, 10).Select(_ => new Vector2(rnd.Next(1280), rnd.Next(720))).ToArray();

        var texts = new[]
        {
            "Mission ready, soldier.", "[F0A22A]Power[-] 12480", "任務就緒，士兵。任務準備完了、兵士。", "Задание готово, боец. Einsatz bereit!",
            "A longer line of briefing text that has to wrap inside its box [FF0000]twice[-] at least.", "Lv.24", "x3", "임무 준비 완료, 병사.",
        };
        var labels = new GameObject("Labels");
        labels.transform.SetParent(root.transform, false);
        _labels = new UILabel[200];
        for (int i = 0; i < _labels.Length; i++)
        {
            var go = new GameObject("L" + i);
            go.transform.SetParent(labels.transform, false);
            var l = go.AddComponent<UILabel>();
            l.text = texts[i % texts.Length];
            // Size and overflow both follow i % 4 and the text follows i % 8, so there are eight
            // distinct labels, each repeated 25 times. The long briefing text (index 4), for
            // example, always gets size 18 and overflow value 0.
            l.fontSize = 18 + i % 4 * 4;
            l.overflow = (UILabelOverflow)(i % 4);
            l.size = new Vector2(220, 48);
            _labels[i] = l;
        }
        _host.RunFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Ten panels of twenty buttons (sprite, label, icon) and a scroll view with a grid of 100 cells.</summary>
    static string Screen()
    {
        var panels = new List<string>();
        for (int p = 0; p < 10; p++)
        {
            var buttons = new List<string>();
            // Four columns 60 apart and five rows 40 apart: button 7 sits at (180, -40).
            for (int b = 0; b < 20; b++)
                buttons.Add($$"""
                    { "name": "B{{b}}", "position": [{{b % 4 * 60}}, {{-(b / 4) * 40}}, 0],
                      "components": [ { "type": "UISprite", "fields": { "spriteName": "ButtonSteel", "type": "Sliced", "size": [56, 36], "anchor": "TopLeft" } }, { "type": "UIButton" } ],
                      "children": [ { "name": "Label", "components": [ { "type": "UILabel", "fields": { "text": "Go {{b}}", "fontSize": 16 } } ] } ] }
                    """);
            // Two rows of five panels: panel 7 lands at x = 2 * 250 - 620 = -120 and y = -220 +
            // 340 = 120.
            panels.Add($$"""
                { "name": "P{{p}}", "position": [{{p % 5 * 250 - 620}}, {{(p / 5) * -220 + 340}}, 0],
                  "components": [ { "type": "UISprite", "fields": { "spriteName": "Panel", "type": "Sliced", "size": [240, 210], "anchor": "TopLeft", "depth": {{p}} } } ],
                  "children": [ {{string.Join(",", buttons)}} ] }
                """);
        }
        var cells = new List<string>();
        for (int c = 0; c < 100; c++)
            cells.Add($$"""{ "name": "C{{c:D3}}", "components": [ { "type": "UISprite", "fields": { "spriteName": "Frame", "type": "Sliced", "size": [90, 90], "anchor": "TopLeft" } } ] }""");
        // Ten cells of 100 fill the view's width of 1000, but its height of 200 holds only two of
        // the ten rows, so most cells lie outside the clipped area.
        return $$"""
            { "name": "Screen", "children": [ {{string.Join(",", panels)}},
              { "name": "View", "position": [0, -250, 0], "components": [ { "type": "UIPanel", "fields": { "size": [1000, 200], "clipping": true } }, { "type": "UIScrollView" } ],
                "children": [ { "name": "Grid", "components": [ { "type": "UIWidget", "fields": { "anchor": "TopLeft" } }, { "type": "UIGrid", "fields": { "cellWidth": 100, "cellHeight": 100, "maxPerLine": 10 } } ],
                  "children": [ {{string.Join(",", cells)}} ] } ] } ] }
            """;
    }

    [Benchmark]
    public int LayoutAndHitTest500Widgets()
    {
        _ui.Layout();
        int hits = 0;
        foreach (var p in _points) if (_ui.HitTest(p) != null) hits++;
        // Returning a value built from both results keeps the measured work from being optimised
        // away.
        return hits + _ui.DrawList.Count;
    }

    [Benchmark]
    public int TextLayout200Labels()
    {
        int glyphs = 0;
        foreach (var l in _labels)
        {
            // No label property changes between passes, so this measures text layout only while
            // LayoutNow does not reuse an earlier result.
            l.LayoutNow();
            glyphs += l.glyphs.Length;
        }
        return glyphs;
    }
}
