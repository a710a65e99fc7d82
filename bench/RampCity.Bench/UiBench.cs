/*
 * Builds a synthetic interface under a headless host, loads it with looping tweens, and then times
 * the engine tick and the draw list build together. The first loop runs unmeasured so that
 * one-time costs stay out of the figures, and the second records one time per frame and the bytes
 * allocated. Optional arguments give the tween count and the number of measured frames, which must
 * be at least one because the report indexes the sorted times.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using RampCity.Engine;

namespace RampCity.Bench;

/// <summary>
/// The interface and tween cost of one frame: a canvas of 300 elements (75 cards of panel, icon, caption and
/// button) with the mouse moving over it, 500 running tweens, and the draw list the desktop would draw.
/// </summary>
static class UiBench
{
    /// <summary>
    /// One shared target for the value tweens, so their callback has a real write to do.
    /// </summary>
    sealed class Sink { public float value; }

    public static int Run(string[] args)
    {
        int tweens = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 500;
        using var host = new HeadlessHost();
        Input.ScreenSize = new Vector2(1280, 720);
        var canvas = UiBuild.Canvas("BenchCanvas");
        var cards = new List<GameObject>();
        for (int i = 0; i < 75; i++)
        {
            // Fifteen cards a row in five rows, centred horizontally: x runs from -560 to 560 and
            // y from 280 down to -240. Card 16 lands in column 1, row 1, at (-480, 150).
            float x = -560f + (i % 15) * 80f, y = 280f - (i / 15) * 130f;
            var card = UiBuild.Panel(canvas.Transform, "card" + i, new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(72f, 120f));
            UiBuild.Box(card.Transform, "Icon", new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(40f, 40f), UiTheme.Secondary, 20);
            UiBuild.Text(card.Transform, "Name", "Car " + i, 14f, new Vector2(0.5f, 0.5f), new Vector2(0f, -4f), new Vector2(68f, 20f), bold: true);
            UiBuild.Button(card.Transform, "buy" + i, "", new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(60f, 30f)).GetComponentInChildren<Label>()!.GameObject.SetActive(false);
            cards.Add(card.GameObject);
        }
        int elements = Objects.FindAll<UiRect>().Length;

        var sink = new Sink();
        for (int i = 0; i < tweens; i++)
        {
            var card = cards[i % cards.Count];
            var rect = card.GetComponent<UiRect>()!;
            // Each block of 75 tweens gets one kind across all the cards. With 500 tweens, blocks
            // 0 to 4 use their own cases, and the last 125 (i from 375) fall to the default.
            switch (i / cards.Count % 7)
            {
                case 0: Tween.Scale(card, 1.1f, 0.5f + i % 7 * 0.1f).SetEase(Ease.InOutQuad).PingPongForever(); break;
                case 1: Tween.RotateLocalZ(card.Transform.GetChild(0).GameObject, 20f, 0.7f).PingPongForever(); break;
                case 2: Tween.AnchoredY(rect, rect.AnchoredPosition.Y + 6f, 0.9f).SetEase(Ease.OutBack).PingPongForever(); break;
                case 3: Tween.Alpha(card.GetComponent<Image>()!, 0.6f, 1.1f).PingPongForever().SetUnscaled(); break;
                case 4: Tween.Color(card.GetComponentInChildren<Label>()!, UiTheme.Accent, 1.3f).PingPongForever(); break;
                default: Tween.Value(card, 0f, 1f, 0.8f, v => sink.value = v).SetEase(Ease.OutBounce).SetLoops(-1); break;
            }
        }

        for (int f = 0; f < 600; f++) // warm up: first-frame hooks, buffers, pools, JIT
        {
            Input.SetPointer(new Vector2(100f + f * 7 % 1000, 100f + f * 3 % 500));
            EngineLoop.Tick(1f / 60f);
            UiDrawList.Build(1280, 720);
        }
        int frames = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 1000;
        var times = new double[frames];
        var sw = new Stopwatch();
        int commands = 0;
        // Read after the times array and stopwatch exist, so neither counts. The counter covers
        // this thread only.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            Input.SetPointer(new Vector2(100f + f % 1000, 100f + f % 500)); // hover moves across the cards
            sw.Restart();
            EngineLoop.Tick(1f / 60f);
            var list = UiDrawList.Build(1280, 720);
            times[f] = sw.Elapsed.TotalMilliseconds;
            commands = list.CommandCount;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Sorting in place loses frame order but makes the percentiles plain lookups: for 1000
        // frames the median is entry 500 and p99 is entry 990.
        Array.Sort(times);
        Console.WriteLine($"ui: {elements} elements, {Tween.Count} tweens, {commands} draw commands, {frames} frames (loop + draw list)");
        Console.WriteLine($"  median {times[frames / 2]:0.000} ms, p99 {times[frames * 99 / 100]:0.000} ms, max {times[^1]:0.000} ms per frame");
        Console.WriteLine($"  allocated {allocated / (double)frames:0.0} bytes per frame");
        return 0;
    }
}
