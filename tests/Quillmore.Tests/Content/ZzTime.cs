/*
 * Measures how long the stages of reading world00.json take and writes the figures to a text file.
 * It asserts nothing, so it fails only when a step throws. Each of the forty passes runs one
 * stopwatch through parsing, textures, musical scale and levels, and a stage's time is the
 * difference between two readings. The last pass adds timings for single textures and for a few
 * bare texture operations.
 */
using System.Text.Json;
using Quillmore.Assets;
using Quillmore.Core;
using Xunit;
namespace Quillmore.Tests.Content;
public class ZzTime
{
    [Fact]
    public void Time()
    {
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content/worlds/world00.json"));
        var lines = new List<string>();
        // The first passes include JIT compilation, so the later rows say more about the steady
        // cost.
        for (int k = 0; k < 40; k++)
        {
            var sw = System.Diagnostics.Stopwatch.StartNew();
            using var doc = JsonDocument.Parse(text);
            // Readings are running totals: with 2 ms here and 10 ms after the textures, the row
            // shows 8 ms for textures.
            var tParse = sw.Elapsed.TotalMilliseconds;
            var root = new ContentNode(doc.RootElement, "w", "-", "");
            int n = 0; long px = 0;
            foreach (var (key, v) in root.Required("textures").Fields())
            {
                // An array counts one texture for each item. A single entry of kind "derive" is
                // passed over, so it is in neither the count nor the pixel sum.
                if (v.Kind == JsonValueKind.Array) foreach (var it in v.Items()) { var t = TextureFactory.Build(key, it); n++; px += t.Width * t.Height; }
                else if (v.OptString("kind") != "derive") { var t = TextureFactory.Build(key, v); n++; px += t.Width * t.Height; }
            }
            var tTex = sw.Elapsed.TotalMilliseconds;
            var scale = root.Required("musicalScale");
            var r = SoundRecipe.Read(scale);

            var tScale = sw.Elapsed.TotalMilliseconds;
            foreach (var l in root.Required("levels").Items()) LevelReader.Read(l);
            var tLev = sw.Elapsed.TotalMilliseconds;
            // This starts after the last reading has been taken, so the extra builds do not
            // inflate the row of this pass.
            if (k == 39)
            {
                foreach (var (key, v) in root.Required("textures").Fields())
                {
                    if (v.Kind == JsonValueKind.Array || v.OptString("kind") == "derive") continue;
                    var s1 = System.Diagnostics.Stopwatch.StartNew();
                    // Twenty builds are averaged; the divisor in the next line must follow this
                    // count.
                    for (int q = 0; q < 20; q++) TextureFactory.Build(key, v);
                    lines.Add($"  {key} {v.OptString("kind")} {s1.Elapsed.TotalMilliseconds / 20:0.000}");
                }
            }
            if (k == 39)
            {
                // Three baselines at the same 32 by 32 size: a solid fill, a bare texture and a
                // radial gradient. The gap between the first two is the cost of filling.
                var s2 = System.Diagnostics.Stopwatch.StartNew();
                for (int q = 0; q < 200; q++) TextureFactory.Solid("x", Quillmore.Platform.Color.white, 32, 32);
                lines.Add($"  direct solid {s2.Elapsed.TotalMilliseconds / 200:0.0000}");
                s2.Restart();
                for (int q = 0; q < 200; q++) new Quillmore.Platform.Texture("x", 32, 32);
                lines.Add($"  new texture {s2.Elapsed.TotalMilliseconds / 200:0.0000}");
                s2.Restart();
                for (int q = 0; q < 200; q++) TextureFactory.Gradient("x", Quillmore.Platform.Color.white, Quillmore.Platform.Color.black, "radial", 32, 32);
                lines.Add($"  direct radial {s2.Elapsed.TotalMilliseconds / 200:0.0000}");
            }
            lines.Add($"parse {tParse:0.00} tex {tTex - tParse:0.00} ({n} textures, {px} px) scale {tScale - tTex:0.00} levels {tLev - tScale:0.00}");
        }
        // Replaces the results of an earlier run. The folder must already exist, as WriteAllLines
        // creates only the file.
        File.WriteAllLines("/tmp/content_sim/time.txt", lines);
    }
}
