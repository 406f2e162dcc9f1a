using System.Numerics;
using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Bench;

/// <summary>
/// A canvas of 500 widgets (100 rows, each a background image, an icon, a rich-text label, a button
/// with its own label and a fill bar). Rebuilding the draw list of the unchanged canvas must allocate
/// nothing; a frame with nothing changed skips the rebuild; moving one row recomputes only that row's
/// rectangles.
/// </summary>
[MemoryDiagnoser]
public class UiCanvasBenchmarks
{
    EngineHost host = null!;
    Canvas canvas = null!;
    RectTransform movingRow = null!;
    float offset;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        var input = InputState.Current;
        input.ScreenWidth = 1920;
        input.ScreenHeight = 1080;
        canvas = Ui.Canvas("HUD", new Vector2(1280, 720));
        var list = Ui.Rect(canvas, "List").Stretch();
        for (int i = 0; i < 100; i++)
        {
            var row = Ui.Image(list, "Row " + i, new Color(0.2f, 0.2f, 0.2f, 0.8f));
            row.RectTransform.Place(Vector2.Zero, new Vector2(10, i * 7), new Vector2(600, 6), Vector2.Zero);
            Ui.Image(row, "Icon", Color.Yellow).RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(6, 6), Vector2.Zero);
            var label = Ui.Label(row, "Name", "Prices of <color=red>Wheat</color> High at <color=blue>Mill</color>", 5, TextAnchor.MiddleLeft);
            label.RectTransform.Place(Vector2.Zero, new Vector2(10, 0), new Vector2(300, 6), Vector2.Zero);
            var button = Ui.Button(row, "Sell", "Sell", 5);
            button.RectTransform.Place(new Vector2(1, 0), Vector2.Zero, new Vector2(40, 6), new Vector2(1, 0));
            var fill = Ui.Image(row, "Stock", Color.Green);
            fill.Type = ImageType.Filled;
            fill.FillMethod = FillMethod.Radial360;
            fill.FillAmount = (i % 10) / 10f + 0.05f;
            fill.RectTransform.Place(Vector2.Zero, new Vector2(320, 0), new Vector2(6, 6), Vector2.Zero);
            if (i == 50) movingRow = row.RectTransform;
        }
        host.RunFrames(3);
        InputState.Current.SetPointer(0, new Vector2(900, 792), false);
        host.RunFrames(2);
        if (UiEventSystem.Current.Raycast(new Vector2(900, 792)) is not { } hit || hit.SceneObject.Transform.Parent!.Name != "Row 75")
            throw new InvalidOperationException("The mouse is meant to rest on row 75's button.");
        if (canvas.DrawList.Count < 500) throw new InvalidOperationException($"Expected a full canvas, got {canvas.DrawList.Count} commands.");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>Walks all 500 widgets and writes the draw list again, nothing having changed.</summary>
    [Benchmark]
    public int RebuildUnchangedCanvas()
    {
        canvas.Rebuild(force: true);
        return canvas.DrawList.Count;
    }

    /// <summary>A whole engine frame with the UI unchanged: no layout, no rebuild.</summary>
    [Benchmark]
    public long FrameWithUnchangedUi()
    {
        host.Frame(1f / 60f);
        return Canvas.RebuildCount;
    }

    /// <summary>A frame with the mouse resting over a button: one pointer routed, no events, no rebuild.</summary>
    [Benchmark]
    public long FrameWithMouseOverButton()
    {
        InputState.Current.SetPointer(0, new Vector2(900, 792), false);
        host.Frame(1f / 60f);
        return Canvas.RebuildCount;
    }

    /// <summary>One row moves: its five rectangles are recomputed and the draw list rebuilt.</summary>
    [Benchmark]
    public int MoveOneRowAndRebuild()
    {
        offset = offset == 0 ? 1 : 0;
        movingRow.AnchoredPosition = new Vector2(10 + offset, 350);
        canvas.Rebuild();
        return canvas.DrawList.Count;
    }
}
