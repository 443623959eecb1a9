using System.Text.RegularExpressions;
using PivraEngine;
using PivraEngine.UI;

namespace PivraToolkit;

/// <summary>
/// A UI text that draws emoji codes — an ASCII word in square brackets that the emoji table knows —
/// as one square picture in place of the code's characters, closing up the gap the code leaves.
/// The square is a quad whose second UV channel points at the emoji's cell on the sheet; the
/// component's material draws glyphs from the font and such quads from the sheet. Codes are only
/// recognised with rich text on and when the text sits on whole pixels.
/// </summary>
public partial class EmojiText : Text
{
    /// <summary>The emoji table of the process, built from the first table a component draws with; null until then.</summary>
    public static Dictionary<string, EmojiInfo>? EmojiIndex;

    private static bool _missingTableReported;

    [SerializeField] private TextAsset? m_Emoji;
    private readonly UIVertex[] m_TempVerts = new UIVertex[4];

    [GeneratedRegex("\\[[a-z0-9A-Z]+\\]", RegexOptions.CultureInvariant)]
    private static partial Regex CodePattern();

    /// <summary>The emoji table asset. The shared table is read once, so a later asset does not change which codes are known.</summary>
    public TextAsset? Emoji
    {
        get => m_Emoji;
        set
        {
            if (m_Emoji == value) return;
            m_Emoji = value;
            SetAllDirty();
        }
    }

    /// <summary>Forgets the shared table, as a fresh process starts; the next drawn component reads its table again.</summary>
    public static void ResetEmojiIndex()
    {
        EmojiIndex = null;
        _missingTableReported = false;
    }

    protected override void OnPopulateMesh(VertexHelper toFill)
    {
        if (font is null || !font) return;
        var index = SharedIndex();
        var matches = new Dictionary<int, EmojiInfo>();
        if (supportRichText && index is not null)
        {
            foreach (Match m in CodePattern().Matches(text))
            {
                if (!index.TryGetValue(m.Value, out var entry)) continue;
                entry.len = m.Length;
                matches[m.Index] = entry;
            }
        }

        m_DisableFontTextureRebuiltCallback = true;
        try
        {
            var r = rectTransform.rect;
            var ppu = pixelsPerUnit;
            MarkBuiltAt(ppu);
            var generator = cachedTextGenerator;
            generator.PopulateWithErrors(text, GetGenerationSettings(r.size), gameObject);

            var pivot = GetTextAnchorPivot(alignment);
            var reference = new Vector2(Mathf.LerpUnclamped(r.xMin, r.xMax, pivot.x), Mathf.LerpUnclamped(r.yMin, r.yMax, pivot.y));
            var snapped = new Vector2(MathF.Round(reference.x * ppu) / ppu, MathF.Round(reference.y * ppu) / ppu);
            var offset = snapped - reference;
            var unitsPerPixel = 1f / ppu;
            var verts = generator.verts;
            var count = verts.Count - 4;
            toFill.Clear();
            if (offset != Vector2.zero) EmitPlain(toFill, verts, count, unitsPerPixel, offset);
            else EmitWithEmoji(toFill, verts, count, unitsPerPixel, matches);
        }
        finally
        {
            m_DisableFontTextureRebuiltCallback = false;
        }
    }

    /// <summary>The shared table, read from this component's asset when no component has read one yet.
    /// Without an asset nothing is published, so a later component (or this one given a table) reads it then.</summary>
    private Dictionary<string, EmojiInfo>? SharedIndex()
    {
        if (EmojiIndex is not null) return EmojiIndex;
        if (m_Emoji is null || !m_Emoji)
        {
            if (!_missingTableReported)
                Debug.LogWarning($"EmojiText '{name}' has no emoji table; its codes show as text until a text with a table is drawn");
            _missingTableReported = true;
            return null;
        }
        var index = new Dictionary<string, EmojiInfo>(StringComparer.Ordinal);
        EmojiIndex = index;
        EmojiTable.Fill(m_Emoji.text, index, m_Emoji.name);
        return index;
    }

    private void EmitPlain(VertexHelper toFill, IList<UIVertex> verts, int count, float unitsPerPixel, Vector2 offset)
    {
        for (var i = 0; i < count; i++)
        {
            var v = verts[i];
            v.position = new Vector3(v.position.x * unitsPerPixel + offset.x, v.position.y * unitsPerPixel + offset.y, v.position.z);
            m_TempVerts[i & 3] = v;
            if ((i & 3) == 3) toFill.AddUIVertexQuad(m_TempVerts);
        }
    }

    /// <summary>
    /// Character c's quad is vertices 4c to 4c+3 (top left, top right, bottom right, bottom left).
    /// <c>applied</c> is how far the rest of the current line moves left to close up behind squares;
    /// <c>pending</c> is the shift the next line starts with, when a code wrapped onto it.
    /// </summary>
    private void EmitWithEmoji(VertexHelper toFill, IList<UIVertex> verts, int count, float unitsPerPixel, Dictionary<int, EmojiInfo> matches)
    {
        var total = verts.Count;
        var lineY = count > 0 ? verts[3].position.y : 0f;
        float applied = 0f, pending = 0f;
        var i = 0;
        while (i < count)
        {
            if (matches.TryGetValue(i / 4, out var e))
            {
                m_TempVerts[3] = verts[i];
                m_TempVerts[2] = verts[i + 1];
                m_TempVerts[1] = verts[i + 2];
                m_TempVerts[0] = verts[i + 3];
                var height = m_TempVerts[2].position.y - m_TempVerts[1].position.y;
                var right = m_TempVerts[3].position.x + height;
                m_TempVerts[1].position.x = right;
                m_TempVerts[2].position.x = right;

                float shift, nextPending;
                if (verts[i].position.y < lineY)
                {
                    lineY = verts[i + 3].position.y;
                    shift = pending;
                    nextPending = 0f;
                }
                else
                {
                    shift = applied;
                    nextPending = pending;
                }

                var firstBottom = verts[i + 3].position.y;
                var wrapped = -1;
                applied = shift;
                for (var k = e.len - 1; k >= 1; k--)
                {
                    if (verts[i + 4 * k].position.y < firstBottom)
                    {
                        wrapped = i + 4 * k;
                        continue;
                    }
                    applied = shift + (verts[i + 4 * k + 1].position.x - right);
                    break;
                }
                var after = i + 4 * e.len;
                if (wrapped >= 0 && after < total) nextPending = verts[after].position.x - verts[wrapped].position.x;

                var p = e.size * 0.015625f * 0.5f;
                for (var s = 0; s < 4; s++)
                {
                    var pos = m_TempVerts[s].position;
                    m_TempVerts[s].position = new Vector3((pos.x - shift) * unitsPerPixel, pos.y * unitsPerPixel, pos.z);
                }
                m_TempVerts[0].uv1 = new Vector2(e.x + p, e.y + p);
                m_TempVerts[1].uv1 = new Vector2(e.x + e.size - p, e.y + p);
                m_TempVerts[2].uv1 = new Vector2(e.x + e.size - p, e.y + e.size - p);
                m_TempVerts[3].uv1 = new Vector2(e.x + p, e.y + e.size - p);
                toFill.AddUIVertexQuad(m_TempVerts);
                pending = nextPending;
                i += 4 * e.len;
                continue;
            }

            var slot = i & 3;
            if (slot == 0 && verts[i].position.y < lineY)
            {
                lineY = verts[i + 3].position.y;
                applied = pending;
                pending = 0f;
            }
            var v = verts[i];
            v.position = new Vector3((v.position.x - applied) * unitsPerPixel, v.position.y * unitsPerPixel, v.position.z);
            m_TempVerts[slot] = v;
            if (slot == 3) toFill.AddUIVertexQuad(m_TempVerts);
            i++;
        }
    }
}
