/*
 * Turns the UI system's draw list into raylib calls once per frame. The constructor finds and
 * reads the font files and installs its own metrics as the UI's font, so layout measures text with
 * the fonts that Draw later uses. Draw sets the screen size, updates the layout, builds the list,
 * then walks its commands in order, switching the scissor as the clip changes. UI coordinates have
 * y pointing up while raylib's screen has y pointing down, so positions are flipped with the
 * screen height on the way out. Font atlases are made on first use and kept until Dispose.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlTexture = Raylib_cs.Texture2D;

namespace MotoPursuit.Platform;

/// <summary>
/// Draws the UI with raylib: sprites go through the window's texture cache (shared with the 3D renderer), font atlases are kept
/// per size bucket, and draws the draw list's quads (any shape, rotated, radial pieces) and text runs (shadow or
/// outline) with scissor clipping. The only UI code that talks to the GPU. Create it after the window opens; the
/// window host calls <see cref="Draw"/> once per frame after the 3D pass, inside BeginDrawing/EndDrawing.
/// Fonts come from the system (DejaVu, Liberation, Noto, Arial…); without one raylib's built-in font is used.
/// </summary>
public sealed class UiRaylibRenderer : IDisposable
{
    // close sizes: a glyph drawn from an atlas near its size stays sharp
    private static readonly int[] Buckets = [14, 16, 20, 24, 28, 32, 36, 40, 48, 56, 64, 80, 96, 128];
    private const string ExtraGlyphs = "€£¥₹→←↑↓⇧✓✔✗✕×•…★☆–—‘’“”«»°±";

    private readonly UiSystem ui;
    // pictures made at run time (GIF frames, generated cards) come and go: the window's cache frees idle ones
    private readonly GpuTextureCache textures;
    /// <summary>
    /// Several keys may hold raylib's built-in font, which this class does not own; Dispose has to
    /// tell it apart from loaded ones.
    /// </summary>
    private readonly Dictionary<(bool bold, int bucket), RlFont> atlases = new();
    /// <summary>
    /// Index 0 is regular and 1 is bold; both may point to the same bytes. Null sends Atlas to the
    /// built-in font.
    /// </summary>
    private readonly byte[]?[] ttf = new byte[]?[2];
    private readonly int[] codepoints;
    private readonly FontMetrics metrics;
    private bool disposed;

    /// <summary>Paths of the regular and bold fonts in use, or null for raylib's built-in font.</summary>
    public string? RegularFontPath { get; }
    public string? BoldFontPath { get; }

    /// <summary>
    /// The window check comes before Acquire, so a refused construction leaves no cache reference
    /// to release.
    /// </summary>
    public UiRaylibRenderer(UiSystem ui)
    {
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("open the raylib window before creating the UI renderer");
        this.ui = ui;
        textures = GpuTextureCache.Acquire();
        var cps = new List<int>();
        for (int c = 32; c <= 126; c++) cps.Add(c);
        // Starts at 160 to skip the control codes from 127 to 159.
        for (int c = 160; c <= 383; c++) cps.Add(c);
        foreach (var r in ExtraGlyphs.EnumerateRunes()) cps.Add(r.Value);
        // Some extra glyphs, such as ° (176) and × (215), already lie in the second range.
        codepoints = cps.Distinct().ToArray();
        RegularFontPath = FindFont(bold: false);
        BoldFontPath = FindFont(bold: true) ?? RegularFontPath;
        ttf[0] = TryRead(RegularFontPath);
        // Bold text falls back to the regular face before the built-in font is considered.
        ttf[1] = TryRead(BoldFontPath) ?? ttf[0];
        metrics = new FontMetrics(this);
        ui.font = metrics;
    }

    private static byte[]? TryRead(string? path)
    {
        if (path is null) return null;
        try { return File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"UI: cannot read font '{path}': {e.Message}");
            return null;
        }
    }

    /// <summary>The first font file found in the usual system locations, else the one fontconfig picks for sans-serif.</summary>
    public static string? FindFont(bool bold) => FindKnownFont(bold) ?? AskFontconfig(bold);

    // fontconfig knows fonts kept in places we do not look (Nix, Flatpak, custom dirs); raylib reads TrueType only
    private static string? AskFontconfig(bool bold)
    {
        if (OperatingSystem.IsWindows()) return null;
        try
        {
            var info = new System.Diagnostics.ProcessStartInfo("fc-match", ["-f", "%{file}", bold ? "sans-serif:weight=bold" : "sans-serif"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            using var process = System.Diagnostics.Process.Start(info);
            if (process is null) return null;
            // Reading starts before the wait, so the child cannot stall on a full output pipe and
            // the time limit below still holds.
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                process.Kill();
                return null;
            }
            string path = output.Result.Trim();
            // Other formats, such as .otf or .ttc, count as no match, and the caller moves on to
            // its next fallback.
            return path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here
        }
    }

    /// <summary>
    /// Names are the outer loop, so the order of names outranks the order of folders:
    /// DejaVuSans.ttf in the home folder wins over LiberationSans-Regular.ttf in /usr/share/fonts.
    /// Regular and bold are searched separately and may come from different families.
    /// </summary>
    private static string? FindKnownFont(bool bold)
    {
        string[] names = bold
            ? ["DejaVuSans-Bold.ttf", "LiberationSans-Bold.ttf", "NotoSans-Bold.ttf", "OpenSans-Bold.ttf", "Roboto-Bold.ttf", "arialbd.ttf", "Arial Bold.ttf"]
            : ["DejaVuSans.ttf", "LiberationSans-Regular.ttf", "NotoSans-Regular.ttf", "OpenSans-Regular.ttf", "Roboto-Regular.ttf", "arial.ttf", "Arial.ttf"];
        var dirs = new List<string> { "/usr/share/fonts", "/usr/local/share/fonts", "/Library/Fonts", "/System/Library/Fonts", "/System/Library/Fonts/Supplemental" };
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        // With an empty home, the combined paths would be relative to the working directory.
        if (home.Length > 0) { dirs.Add(Path.Combine(home, ".fonts")); dirs.Add(Path.Combine(home, ".local/share/fonts")); }
        string win = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (win.Length > 0) dirs.Add(win);
        foreach (var name in names)
            foreach (var dir in dirs)
            {
                if (!Directory.Exists(dir)) continue;
                try
                {
                    string direct = Path.Combine(dir, name);
                    if (File.Exists(direct)) return direct;
                    // Returns on the first hit anywhere below the folder. An access or I/O error
                    // gives up only this folder for this name, and the search goes on.
                    foreach (var f in Directory.EnumerateFiles(dir, name, SearchOption.AllDirectories)) return f;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
        return null;
    }

    /// <summary>
    /// Picks the first bucket of at least 95% of the wanted size, which allows slight enlargement:
    /// 21 needs 19.95 and gets 20, while 22 needs 20.9 and gets 24. Sizes beyond the last bucket
    /// use 128 and are scaled up. The atlas is built on the first request for its weight and
    /// bucket.
    /// </summary>
    private RlFont Atlas(bool bold, float pixelSize)
    {
        int bucket = Buckets[^1];
        foreach (int b in Buckets) if (b >= pixelSize * 0.95f) { bucket = b; break; }
        if (atlases.TryGetValue((bold, bucket), out var f)) return f;
        var data = ttf[bold ? 1 : 0];
        if (data is not null)
        {
            f = Raylib.LoadFontFromMemory(".ttf", data, bucket, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(f) && f.GlyphCount > 0)
            {
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                atlases[(bold, bucket)] = f;
                return f;
            }
            Log.Warning("UI: the font could not be loaded; using raylib's built-in font");
            // Dropping the bytes for both weights sends later buckets straight to the built-in
            // font, without another failed load and warning. Atlases already loaded stay in use.
            ttf[0] = ttf[1] = null;
        }
        f = Raylib.GetFontDefault();
        atlases[(bold, bucket)] = f;
        return f;
    }

    /// <summary>Metrics from the largest atlas, so layout matches what is drawn at any size.</summary>
    private sealed class FontMetrics(UiRaylibRenderer r) : IUiFont
    {
        /// <summary>
        /// Holds advances as a fraction of the font size, so one entry per codepoint and weight
        /// serves every size.
        /// </summary>
        private readonly Dictionary<(int, bool), float> advances = new();

        public float GetAdvance(int codepoint, float fontSize, bool bold)
        {
            if (!advances.TryGetValue((codepoint, bold), out float em))
            {
                // 64 × 0.95 = 60.8 selects the 64 bucket, so all measuring uses that one atlas per
                // weight.
                var f = r.Atlas(bold, 64);
                var g = Raylib.GetGlyphInfo(f, codepoint);
                int index = Raylib.GetGlyphIndex(f, codepoint);
                // A glyph without an advance is measured by the width of its atlas rectangle
                // instead.
                float adv = g.AdvanceX != 0 ? g.AdvanceX : Recs(f, index).Width;
                // An advance of 32 in an atlas of base size 64 is stored as 0.5, which gives 10 at
                // font size 20.
                em = adv / Math.Max(1, f.BaseSize);
                advances[(codepoint, bold)] = em;
            }
            return em * fontSize;
        }

        public float GetLineHeight(float fontSize) => fontSize * 1.2f;
    }

    private static unsafe Rectangle Recs(RlFont f, int index) => index >= 0 && index < f.GlyphCount ? f.Recs[index] : default;

    /// <summary>
    /// Null or an unknown type gets raylib's plain white texture, so the quad shows its vertex
    /// colour alone.
    /// </summary>
    private uint TextureOf(object? texture) => texture switch
    {
        Sprite s => textures.Get(s),
        RlTexture t => t.Id,
        _ => Rlgl.GetTextureIdDefault(),
    };

    /// <summary>Lays out and draws every canvas for a screen of this size (pixels).</summary>
    public void Draw(int screenWidth, int screenHeight)
    {
        if (disposed) return;
        textures.Sweep();
        // The order matters: layout reads the screen size, and the draw list is built from the
        // finished layout.
        ui.screenSize = new Vector2(screenWidth, screenHeight);
        ui.UpdateLayout();
        var list = ui.BuildDrawList();
        float h = screenHeight;
        // Flushes geometry still batched by earlier drawers, so that it is drawn under their state
        // and not the one set below.
        Rlgl.DrawRenderBatchActive();
        // Flipping y reverses the winding of a quad, and culling could then drop it.
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        // Clip 0 means unclipped, so entry 0 of Clips is never looked up.
        int clip = 0;
        var quads = list.Quads;
        var texts = list.Texts;
        foreach (var c in list.Commands)
        {
            int wanted = c.kind == UiDrawKind.Quad ? quads[c.index].clip : texts[c.index].clip;
            // Scissor changes flush raylib's batch, so neighbouring commands with the same clip
            // share one scissor region.
            if (wanted != clip)
            {
                if (clip != 0) Raylib.EndScissorMode();
                clip = wanted;
                if (clip != 0)
                {
                    Rect r = list.Clips[clip];
                    // The scissor wants its top-left corner, which is the flipped yMax: on a 720
                    // pixel high screen, a rect from y 600 to 700 starts at 20 and is 100 high.
                    Raylib.BeginScissorMode((int)MathF.Floor(r.xMin), (int)MathF.Floor(h - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
                }
            }
            if (c.kind == UiDrawKind.Quad) DrawQuad(quads[c.index], h);
            else DrawText(texts[c.index], h);
        }
        if (clip != 0) Raylib.EndScissorMode();
        // Draws what is still batched before culling is switched back on.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Clamping first keeps overbright colours from overflowing the byte: 1.2 gives 255, not 306
    /// cut to 50.
    /// </summary>
    private static RlColor ToRl(Color c) => new(
        (byte)MathF.Round(Mathf.Clamp01(c.r) * 255f), (byte)MathF.Round(Mathf.Clamp01(c.g) * 255f),
        (byte)MathF.Round(Mathf.Clamp01(c.b) * 255f), (byte)MathF.Round(Mathf.Clamp01(c.a) * 255f));

    private void DrawQuad(in UiQuad q, float h)
    {
        uint tex = TextureOf(q.texture);
        var col = ToRl(q.color);
        // Must precede Begin: it flushes the batch if four more vertices do not fit, so the quad
        // is not split.
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.Normal3f(0, 0, 1);
        // Only the positions are flipped; texture coordinates pass through as the list gives them.
        Rlgl.TexCoord2f(q.uv0.X, q.uv0.Y); Rlgl.Vertex2f(q.v0.X, h - q.v0.Y);
        Rlgl.TexCoord2f(q.uv1.X, q.uv1.Y); Rlgl.Vertex2f(q.v1.X, h - q.v1.Y);
        Rlgl.TexCoord2f(q.uv2.X, q.uv2.Y); Rlgl.Vertex2f(q.v2.X, h - q.v2.Y);
        Rlgl.TexCoord2f(q.uv3.X, q.uv3.Y); Rlgl.Vertex2f(q.v3.X, h - q.v3.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void DrawText(in UiTextRun run, float h)
    {
        var layout = run.layout;
        float scale = run.PixelScale;
        float pixelSize = layout.fontSize * scale;
        // Text under one pixel is skipped before it can cause an atlas to be built.
        if (pixelSize < 1f) return;
        var font = Atlas(layout.bold, pixelSize);
        float rotation = run.Rotation;
        // Effects are drawn before the face, so the text itself ends up on top.
        if (run.effect == TextEffect.Shadow)
            Glyphs(run, font, pixelSize, rotation, h, run.effectDistance, ToRl(run.effectColor));
        else if (run.effect == TextEffect.Outline)
        {
            // Only the X distance counts for an outline. Eight copies are placed on a circle of
            // that radius, 45 degrees apart: for 2, the offsets run (2, 0), (1.41, 1.41), (0, 2)
            // and so on.
            float d = MathF.Abs(run.effectDistance.X);
            var oc = ToRl(run.effectColor);
            for (int i = 0; i < 8; i++)
            {
                float a = i * MathF.PI / 4f;
                Glyphs(run, font, pixelSize, rotation, h, new Vector2(MathF.Cos(a), MathF.Sin(a)) * d, oc);
            }
        }
        Glyphs(run, font, pixelSize, rotation, h, Vector2.Zero, ToRl(run.color));
    }

    private static void Glyphs(in UiTextRun run, RlFont font, float pixelSize, float rotation, float h, Vector2 offset, RlColor color)
    {
        var glyphs = run.layout.Glyphs;
        bool rotated = MathF.Abs(rotation) > 0.01f;
        for (int i = 0; i < glyphs.Length; i++)
        {
            var g = glyphs[i];
            // The offset is added before ToUi, so shadows and outlines go through the same mapping
            // as the glyph positions.
            Vector2 p = run.ToUi(g.x + offset.X, g.y + offset.Y);
            var screen = new Vector2(p.X, h - p.Y);
            if (!rotated)
            {
                // whole pixels keep small text crisp
                Raylib.DrawTextCodepoint(font, g.codepoint, new Vector2(MathF.Round(screen.X), MathF.Round(screen.Y)), pixelSize, color);
                continue;
            }
            Rlgl.PushMatrix();
            Rlgl.Translatef(screen.X, screen.Y, 0);
            // The angle is negated because the y flip mirrors the direction of rotation. The
            // origin already sits at the glyph's position, so each glyph turns about its own
            // point.
            Rlgl.Rotatef(-rotation, 0, 0, 1);
            Raylib.DrawTextCodepoint(font, g.codepoint, Vector2.Zero, pixelSize, color);
            Rlgl.PopMatrix();
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Resets the font only if it is still this renderer's, leaving one installed later in
        // place.
        if (ReferenceEquals(ui.font, metrics)) ui.font = ApproximateFont.Instance;
        // Pairs with Acquire in the constructor; the disposed flag keeps a second call from
        // releasing twice.
        GpuTextureCache.Release();
        // Once the window has closed, its graphics context is gone and the fonts can no longer be
        // unloaded through it.
        if (!Raylib.IsWindowReady()) return;
        var def = Raylib.GetFontDefault();
        foreach (var f in atlases.Values)
            if (f.Texture.Id != def.Texture.Id) Raylib.UnloadFont(f);
        atlases.Clear();
    }
}
