/*
 * Turns a text component's string into positioned, single-style runs inside a pixel box. Rebuild
 * parses the tags once into spans, then calls Lay for each candidate pixel size and once more for
 * the chosen one. Lay has Split cut the spans into words, blanks and line breaks, fills lines from
 * them, aligns the lines and has Emit write the runs. The steps share per-thread working lists,
 * which Rebuild must set up before Lay reads them. Runs and the size properties describe the
 * latest Lay.
 */
using System.Globalization;
using System.Text;
using Cellbreaker.Engine.Rendering;

namespace Cellbreaker.Engine.UI;

/// <summary>
/// A text broken into lines and styled runs for a rectangle. Built only when the text, its
/// settings or its rectangle change, so drawing a steady text allocates nothing; a rebuild fills
/// the same layout from reused working lists, and a run that is a whole span of the text shares
/// the text's own string.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Lay empties and refills this same list, and Runs exposes it directly, so a reference to Runs
    /// kept across a Rebuild shows the new runs.
    /// </summary>
    private readonly List<TextRun> _runs = new();

    /// <summary>Working lists of one thread's layouts (layout runs on a host's frame thread).</summary>
    private sealed class Scratch
    {
        public readonly List<Span> Spans = new();
        public readonly List<Piece> Pieces = new();
        public readonly List<(int From, int To, float Width, float Height)> Lines = new();
        public readonly StringBuilder Run = new();
        public readonly StringBuilder SpanText = new();
        public readonly List<Color> Colors = new();
        public readonly List<float> Sizes = new();
        public readonly List<string> Links = new();
    }

    /// <summary>
    /// Has no initializer because one would run for the first thread only; Rebuild creates it on
    /// demand. A measurer must not start another layout on the same thread, since both would use
    /// these lists.
    /// </summary>
    [ThreadStatic] private static Scratch? t_scratch;

    public IReadOnlyList<TextRun> Runs => _runs;

    /// <summary>Pixel size of the body text after best fit.</summary>
    public float PixelSize { get; private set; }

    /// <summary>
    /// Widest line without its trailing blanks, and below it the sum of line heights with line
    /// spacing applied. Either may exceed the box.
    /// </summary>
    public float ContentWidth { get; private set; }
    public float ContentHeight { get; private set; }
    public int LineCount { get; private set; }

    private struct Span
    {
        public string Text;
        public bool Bold;
        public bool HasColor;
        public Color Color;
        /// <summary>
        /// Kept relative to the body so that tagged text grows and shrinks with it while sizes are
        /// being tried.
        /// </summary>
        public float SizeScale; // 1 for the body size; <size=N> sets N / body size
        public string? Link;
    }

    private struct Piece
    {
        /// <summary>
        /// Index into the span list; Start and Length count characters in that span's own text, not
        /// in the source with its tags.
        /// </summary>
        public int Span;
        public int Start, Length;
        public float Width;
        /// <summary>
        /// Space marks a stretch of blanks or tabs, Break a single '\n' whose width stays 0.
        /// </summary>
        public bool Space, Break;
    }

    /// <summary>Lays <paramref name="source"/> out in a <paramref name="width"/> × <paramref name="height"/> pixel box.</summary>
    public static TextLayout Build(Text source, float width, float height, float pixelsPerUnit, ITextMeasurer measurer)
    {
        var layout = new TextLayout();
        layout.Rebuild(source, width, height, pixelsPerUnit, measurer);
        return layout;
    }

    /// <summary>Lays <paramref name="source"/> out again into this layout.</summary>
    public void Rebuild(Text source, float width, float height, float pixelsPerUnit, ITextMeasurer measurer, float textScale = 1f)
    {
        var scratch = t_scratch ??= new Scratch();
        var layout = this;
        var spans = scratch.Spans;
        spans.Clear();
        // Parsing comes before the size search and happens once, because spans hold only relative
        // sizes and serve every size tried.
        Parse(source.text, source.supportRichText, source.bold, spans, source.fontSize, scratch);
        float body = source.fontSize * pixelsPerUnit;
        if (source.resizeTextForBestFit)
        {
            // Largest size that fits, by bisection over whole canvas units.
            int lo = Math.Max(1, source.resizeTextMinSize), hi = Math.Max(lo, source.resizeTextMaxSize);
            while (lo < hi)
            {
                // Rounds up so the range shrinks on each pass: with lo 10 and hi 11, mid is 11,
                // and a fit sets lo to 11. Rounding down would give 10 and loop forever on a fit.
                // If nothing tried fits, lo stays at the minimum, which is used untested.
                int mid = (lo + hi + 1) / 2;
                layout.Lay(spans, source, width, height, mid * pixelsPerUnit, measurer);
                // Half a pixel of slack absorbs rounding in the measured sums. Width is not tested
                // when wrapping, as Split and Lay already break lines to the width.
                bool fits = layout.ContentHeight <= height + 0.5f && (source.wrapping || layout.ContentWidth <= width + 0.5f);
                if (fits) lo = mid;
                else hi = mid - 1;
            }
            body = lo * pixelsPerUnit;
        }
        else if (textScale > 1.001f && source.fontSize > 0)
        {
            // Larger, as far as the box still holds the text: from the scaled size down to its own.
            int own = source.fontSize, lo = own, hi = Math.Max(own, (int)MathF.Round(own * textScale));
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                layout.Lay(spans, source, width, height, mid * pixelsPerUnit, measurer);
                bool fits = layout.ContentHeight <= height + 0.5f && (source.wrapping || layout.ContentWidth <= width + 0.5f);
                if (fits) lo = mid;
                else hi = mid - 1;
            }
            body = lo * pixelsPerUnit;
        }
        // Needed even after a search, because the last size tried may be one that did not fit, and
        // its runs would still be in the layout.
        layout.Lay(spans, source, width, height, body, measurer);
        // Drops the strings so that the thread's working list does not keep them alive.
        spans.Clear();
    }

    private void Lay(List<Span> spans, Text source, float width, float height, float body, ITextMeasurer m)
    {
        var scratch = t_scratch!;
        _runs.Clear();
        PixelSize = body;
        var pieces = scratch.Pieces;
        pieces.Clear();
        // Without wrapping the limit is infinite, so Split leaves long words whole.
        for (int s = 0; s < spans.Count; s++) Split(spans, s, body, m, pieces, source.wrapping ? width : float.PositiveInfinity);

        // Greedy line filling: pieces go on the line until a word would pass the width.
        var lines = scratch.Lines;
        lines.Clear();
        float lineSpacing = source.lineSpacing > 0 ? source.lineSpacing : 1f;
        int start = 0;
        float x = 0, lineMax = 0;
        bool wrap = source.wrapping;
        for (int i = 0; i < pieces.Count; i++)
        {
            var p = pieces[i];
            if (p.Break)
            {
                // The line covers pieces start to i - 1 and leaves the break out. Two breaks in a
                // row give an empty range, which still takes up one line of height.
                lines.Add((start, i, TrimmedWidth(pieces, start, i, x), LineHeightOf(pieces, spans, start, i, body, m) * lineSpacing));
                start = i + 1;
                x = 0;
                continue;
            }
            // Blanks do not wrap; they stay at the end of the line and are trimmed from its width.
            // In a width of 100, a word of 60, a blank of 10 and a word of 50 reach 120, so the
            // line closes at 60 and the second word starts the next. The x > 0 test keeps an
            // over-wide first piece from leaving an empty line before it.
            if (wrap && !p.Space && x > 0 && x + p.Width > width + 0.01f)
            {
                lines.Add((start, i, TrimmedWidth(pieces, start, i, x), LineHeightOf(pieces, spans, start, i, body, m) * lineSpacing));
                start = i;
                x = 0;
            }
            x += p.Width;
        }
        // Runs even with no pieces left, so empty text counts as one line and a final '\n' adds an
        // empty one.
        lines.Add((start, pieces.Count, TrimmedWidth(pieces, start, pieces.Count, x), LineHeightOf(pieces, spans, start, pieces.Count, body, m) * lineSpacing));

        float total = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            total += lines[i].Height;
            lineMax = MathF.Max(lineMax, lines[i].Width);
        }
        ContentWidth = lineMax;
        ContentHeight = total;
        LineCount = lines.Count;

        // The alignment value is read as a 3 by 3 grid, row by row: 5 gives column 2 (right) and
        // row 1 (middle).
        int col = (int)source.alignment % 3, row = (int)source.alignment / 3;
        // Content taller than the box gives a negative y here, so it sticks out at both ends when
        // centred and at the top when bottom-aligned.
        float y = row switch { 0 => 0, 1 => (height - total) * 0.5f, _ => height - total };
        var sb = scratch.Run;
        for (int li = 0; li < lines.Count; li++)
        {
            var (from, to, lw, lh) = lines[li];
            float lx = col switch { 0 => 0, 1 => (width - lw) * 0.5f, _ => width - lw };
            int runSpan = -1, runStart = 0;
            bool whole = true;
            float runX = lx, runW = 0;
            sb.Clear();
            for (int i = from; i < to; i++)
            {
                var p = pieces[i];
                if (p.Break) continue;
                // A run holds one span's style, so a change of span closes it.
                if (p.Span != runSpan && sb.Length > 0)
                {
                    Emit(spans[runSpan], sb, whole && runStart == 0, runX, y, runW, lh, body);
                    // The run's width still counts trailing blanks that Emit drops from the
                    // string, which keeps the gap before the next run.
                    runX += runW;
                    runW = 0;
                    sb.Clear();
                }
                if (sb.Length == 0) { runStart = p.Start; whole = true; }
                // The run is the span's own text while its pieces follow one another without a gap.
                else if (p.Start != runStart + sb.Length) whole = false;
                runSpan = p.Span;
                sb.Append(spans[p.Span].Text, p.Start, p.Length);
                runW += p.Width;
            }
            if (sb.Length > 0) Emit(spans[runSpan], sb, whole && runStart == 0, runX, y, runW, lh, body);
            y += lh;
        }
        pieces.Clear();
        lines.Clear();
    }

    private void Emit(in Span s, StringBuilder sb, bool fromSpanStart, float x, float y, float w, float lineHeight, float body)
    {
        // Trailing blanks draw nothing; keep them out of the run so link areas stay tight.
        int len = sb.Length;
        while (len > 0 && sb[len - 1] == ' ') len--;
        // A run of spaces only adds nothing, yet Lay still moves past its width.
        if (len == 0) return;
        float size = body * s.SizeScale;
        // The span's string is reused only when the run starts at its first character, has no gap
        // and reaches its end. "Play" on one line is shared, while "Play " is copied as "Play".
        var text = fromSpanStart && len == s.Text.Length ? s.Text : sb.ToString(0, len);
        _runs.Add(new TextRun(text, x, y, w, lineHeight, size, s.Bold, s.HasColor, s.Color, s.Link));
    }

    // Trailing blanks do not count towards the width of the line they end.
    private static float TrimmedWidth(List<Piece> pieces, int from, int to, float width)
    {
        // Stops at the last piece that is not blank, so blanks between words still count.
        for (int k = to - 1; k >= from && pieces[k].Space; k--) width -= pieces[k].Width;
        return width;
    }

    private static float LineHeightOf(List<Piece> pieces, List<Span> spans, int from, int to, float body, ITextMeasurer m)
    {
        // The largest style on the line decides its height: with a body of 20 and scales 1 and
        // 1.5, the height is that of size 30. Blanks count too.
        float scale = 0;
        for (int i = from; i < to; i++)
            if (!pieces[i].Break) scale = MathF.Max(scale, spans[pieces[i].Span].SizeScale);
        // Reached when the line has no pieces, so an empty line is as tall as body text.
        if (scale == 0) scale = 1;
        return m.LineHeight(body * scale);
    }

    private static void Split(List<Span> spans, int s, float body, ITextMeasurer m, List<Piece> into, float width)
    {
        var span = spans[s];
        var text = span.Text;
        float size = body * span.SizeScale;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                into.Add(new Piece { Span = s, Start = i, Length = 1, Break = true });
                i++;
                continue;
            }
            // Makes no piece, so "\r\n" is one break. A '\r' inside a line leaves a gap in the
            // piece positions, which Lay detects before sharing a string.
            if (c == '\r') { i++; continue; }
            bool space = c == ' ' || c == '\t';
            int j = i + 1;
            while (j < text.Length && text[j] != '\n' && text[j] != '\r' && ((text[j] == ' ' || text[j] == '\t') == space)) j++;
            if (space)
            {
                into.Add(new Piece { Span = s, Start = i, Length = j - i, Width = m.MeasureWidth(text.AsSpan(i, j - i), size, span.Bold), Space = true });
                i = j;
                continue;
            }
            float w = m.MeasureWidth(text.AsSpan(i, j - i), size, span.Bold);
            if (w <= width)
            {
                into.Add(new Piece { Span = s, Start = i, Length = j - i, Width = w });
                i = j;
                continue;
            }
            // A word wider than the box is broken between letters.
            int k = i;
            while (k < j)
            {
                // Takes at least one letter, so the loop moves on even when a single letter is
                // wider than the box. With a width of 50 and letters of 12, a ten-letter word
                // becomes pieces of 4, 4 and 2.
                int n = 1;
                while (k + n < j && m.MeasureWidth(text.AsSpan(k, n + 1), size, span.Bold) <= width) n++;
                into.Add(new Piece { Span = s, Start = k, Length = n, Width = m.MeasureWidth(text.AsSpan(k, n), size, span.Bold) });
                k += n;
            }
            i = j;
        }
    }

    /// <summary>Splits rich text into styled spans; unknown or malformed tags stay as plain text.</summary>
    private static void Parse(string text, bool rich, bool bold, List<Span> into, int fontSize, Scratch scratch)
    {
        // Plain text is one span: the text's own string, no copy.
        if (!rich || text.IndexOf('<') < 0)
        {
            // Empty text adds no span, which leads to no runs.
            if (text.Length > 0) into.Add(new Span { Text = text, Bold = bold, Color = Color.white, SizeScale = 1f });
            return;
        }
        var state = new ParseState
        {
            BoldDepth = bold ? 1 : 0,
            Colors = scratch.Colors,
            Sizes = scratch.Sizes,
            Links = scratch.Links,
            Text = scratch.SpanText,
            Into = into,
        };
        // Tags left open by the previous text would otherwise style this one, as the lists are
        // reused.
        state.Colors.Clear();
        state.Sizes.Clear();
        state.Links.Clear();
        state.Text.Clear();

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1).Trim();
                    if (ApplyTag(tag, ref state, fontSize))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            // Only the '<' of a refused tag is taken as text, then scanning goes on right after
            // it. In "<x<b>" the inner <b> is therefore still applied.
            state.Text.Append(text[i]);
            i++;
        }
        // Text after the last tag has no later tag to flush it.
        state.Flush();
    }

    /// <summary>Where a rich text's parse stands: the open styles and the span being read.</summary>
    private struct ParseState
    {
        /// <summary>
        /// A depth rather than a flag, so in "&lt;b&gt;&lt;b&gt;x&lt;/b&gt;y&lt;/b&gt;" the y is
        /// still bold.
        /// </summary>
        public int BoldDepth;
        public List<Color> Colors;
        public List<float> Sizes;
        public List<string> Links;
        public StringBuilder Text;
        public List<Span> Into;

        public readonly void Flush()
        {
            // Adjacent tags have no text between them and must not produce empty spans.
            if (Text.Length == 0) return;
            Into.Add(new Span
            {
                Text = Text.ToString(),
                Bold = BoldDepth > 0,
                HasColor = Colors.Count > 0,
                Color = Colors.Count > 0 ? Colors[^1] : Color.white,
                SizeScale = Sizes.Count > 0 ? Sizes[^1] : 1f,
                Link = Links.Count > 0 ? Links[^1] : null,
            });
            Text.Clear();
        }
    }

    private static bool ApplyTag(ReadOnlySpan<char> tag, ref ParseState state, int fontSize)
    {
        // A reference, so the change reaches the caller's struct; the lists are shared objects and
        // need none.
        ref int boldDepth = ref state.BoldDepth;
        var colors = state.Colors;
        var sizes = state.Sizes;
        var links = state.Links;

        bool closing = tag.Length > 0 && tag[0] == '/';
        var body = closing ? tag[1..].Trim() : tag;
        // Splits at the first '=', so a link value may itself contain one.
        int eq = body.IndexOf('=');
        var name = (eq >= 0 ? body[..eq] : body).Trim();
        var value = eq >= 0 ? Unquote(body[(eq + 1)..].Trim()) : default;

        if (name.Equals("b", StringComparison.OrdinalIgnoreCase))
        {
            state.Flush();
            // A surplus closing tag leaves the depth at 0, so a later <b> still takes effect.
            boldDepth += closing ? (boldDepth > 0 ? -1 : 0) : 1;
            return true;
        }
        if (name.Equals("i", StringComparison.OrdinalIgnoreCase))
        {
            // Accepted so that the tag is not shown, but runs carry no slant and the text looks
            // the same.
            state.Flush();
            return true;
        }
        if (name.Equals("color", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                state.Flush();
                if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                return true;
            }
            // Checked before the flush: a refused tag must leave the state untouched, since Parse
            // then keeps it as text.
            if (!Color.TryParse(value.ToString(), out var c)) return false;
            // Flushing comes before the style change because the pending text takes whatever
            // styles are open at that moment.
            state.Flush();
            colors.Add(c);
            return true;
        }
        if (name.Equals("size", StringComparison.OrdinalIgnoreCase))
        {
            if (closing)
            {
                state.Flush();
                if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1);
                return true;
            }
            // The invariant culture makes "1.5" read the same on every system, and a font size of
            // 0 is refused because it divides the value below.
            if (!float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) || n <= 0 || fontSize <= 0) return false;
            state.Flush();
            // Size 30 in a text of 20 gives 1.5. Nested sizes replace rather than multiply each
            // other, as Flush reads only the last entry.
            sizes.Add(n / fontSize);
            return true;
        }
        if (name.Equals("link", StringComparison.OrdinalIgnoreCase))
        {
            state.Flush();
            if (closing) { if (links.Count > 0) links.RemoveAt(links.Count - 1); }
            else links.Add(value.ToString());
            return true;
        }
        return false;
    }

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        // Strips quotes only when both ends match; the length test stops a lone quote from
        // counting as both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }
}
