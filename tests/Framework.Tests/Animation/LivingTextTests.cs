/*
 * Tests the component that animates a text character by character, and its effect on the text's
 * mesh. A rate from 0 to 1 brings the characters in one after another, and from 1 to 2 takes them
 * out in the same order. Some tests pass hand-made quads straight to ModifyMesh; others put the
 * component on a real text and read its Mesh, which is rebuilt on reading after a change. Four
 * consecutive vertices make up one character throughout.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Korvalet;
using Korvalet.Internal.UIEssentials;

namespace Framework.Tests.Animation;

[Collection("Engine")]
public sealed class LivingTextTests : IDisposable
{
    private readonly TestHost m_host = new();

    public void Dispose() => m_host.Dispose();

    /// <summary>
    /// The whole run is 1 + (characters - 1) × offset long, 1.9 for ten characters at 0.1. At rate
    /// 0.5 the first character is at 0.5 × 1.9 = 0.95 and each later one 0.1 less, clamped to 0 to
    /// 1. Above 1 the same sum is made with rate - 1 and subtracted from 1, so rate 1.5 gives 0.05,
    /// 0.15 and so on.
    /// </summary>
    [Theory]
    [InlineData(10, 0.1f, 0f, "0 0 0 0 0 0 0 0 0 0")]
    [InlineData(10, 0.1f, 0.5f, "0.95 0.85 0.75 0.65 0.55 0.45 0.35 0.25 0.15 0.05")]
    [InlineData(10, 0.1f, 0.9f / 1.9f, "0.9 0.8 0.7 0.6 0.5 0.4 0.3 0.2 0.1 0")]
    [InlineData(10, 0.1f, 1f / 1.9f, "1 0.9 0.8 0.7 0.6 0.5 0.4 0.3 0.2 0.1")]
    [InlineData(10, 0.1f, 1f, "1 1 1 1 1 1 1 1 1 1")]
    [InlineData(10, 0.1f, 1.5f, "0.05 0.15 0.25 0.35 0.45 0.55 0.65 0.75 0.85 0.95")]
    [InlineData(10, 0.1f, 2f, "0 0 0 0 0 0 0 0 0 0")]
    [InlineData(4, 0f, 0.3f, "0.3 0.3 0.3 0.3")]
    [InlineData(4, 0f, 1.7f, "0.3 0.3 0.3 0.3")]
    [InlineData(1, 0.5f, 0.3f, "0.3")]
    [InlineData(1, 0.5f, 1.7f, "0.3")]
    [InlineData(3, 1f, 1.5f, "0 0.5 1")]
    public void EachCharacterFollowsTheRateOneOffsetBehindThePrevious(int characters, float offset, float rate, string expected)
    {
        // A linear "Offset" entry moves each character up by exactly its own rate.
        var living = Living(new LivingProperty("Offset") { curveModifier = CurveShape.Linear });
        living.characterOffset = offset;
        living.rate = rate;
        var mesh = Quads(characters);

        living.ModifyMesh(mesh);

        var rates = new List<string>();
        for (var q = 0; q < characters; q++)
        {
            // The four corners must move by the same amount, or the character would be distorted.
            for (var v = 1; v < 4; v++)
            {
                Assert.Equal(mesh.GetVertex(4 * q).Position.Y - Quad(q)[0].Y, mesh.GetVertex(4 * q + v).Position.Y - Quad(q)[v].Y, 5);
            }

            var shift = mesh.GetVertex(4 * q).Position.Y - Quad(q)[0].Y;
            // Rounding hides float noise, and the invariant culture keeps the decimal point that
            // the expected strings use.
            rates.Add(MathF.Round(shift, 4).ToString(CultureInfo.InvariantCulture));
        }

        Assert.Equal(expected, string.Join(' ', rates));
    }

    [Theory]
    [InlineData(true, 3f, 2f)]
    [InlineData(true, -1f, 0f)]
    [InlineData(true, 0.4f, 0.4f)]
    [InlineData(false, 1.5f, 1f)]
    [InlineData(false, -0.5f, 0f)]
    [InlineData(false, 0.25f, 0.25f)]
    public void RateIsClampedToZeroToTwo_CharacterOffsetToZeroToOne(bool rate, float written, float stored)
    {
        var living = Living();
        if (rate)
        {
            living.rate = written;
        }
        else
        {
            living.characterOffset = written;
        }

        Assert.Equal(stored, rate ? living.rate : living.characterOffset);
    }

    [Fact]
    public void OnlyARealChangeRebuildsTheTextMesh()
    {
        var text = UiText("Hello");
        var living = text.SceneObject.AddComponent<LivingText>();
        var counter = text.SceneObject.AddComponent<RebuildCounter>();
        // Reading Mesh performs the pending build, so the count taken next is a settled baseline.
        _ = text.Mesh;
        var builds = counter.Builds;

        living.rate = 2f;
        _ = text.Mesh;
        Assert.Equal(builds + 1, counter.Builds);

        living.rate = 2f;
        _ = text.Mesh;
        Assert.Equal(builds + 1, counter.Builds);

        // 2.5 differs from the 2 stored: stored as 2 again, and rebuilt.
        living.rate = 2.5f;
        _ = text.Mesh;
        Assert.Equal(builds + 2, counter.Builds);
        Assert.Equal(2f, living.rate);

        // No rebuild may follow, so 0.1 must count as the value already held.
        living.characterOffset = 0.1f;
        _ = text.Mesh;
        Assert.Equal(builds + 2, counter.Builds);

        // Disabling has to rebuild, as the cached mesh still contains the effect.
        living.Enabled = false;
        _ = text.Mesh;
        Assert.Equal(builds + 3, counter.Builds);
    }

    [Fact]
    public void OnAUiText_ScaleCollapsesEachCharacterAtRateZeroAndLeavesItWholeAtRateOne()
    {
        var text = UiText("Win!");
        // Taken before the component is added, as the reference for both states below.
        var plain = Positions(text.Mesh);
        Assert.Equal(16, plain.Count);

        var living = text.SceneObject.AddComponent<LivingText>();
        // The rate has not been set yet and starts at 0, where the default curve gives 0 and
        // scaling pulls the corners onto the centre.
        living.properties = new[] { new LivingProperty("Scale") { axis = LivingProperty.Axis.XY } };
        living.SetDirty();
        var collapsed = Positions(text.Mesh);
        for (var q = 0; q < 4; q++)
        {
            var center = (plain[4 * q] + plain[4 * q + 1] + plain[4 * q + 2] + plain[4 * q + 3]) / 4f;
            for (var v = 0; v < 4; v++)
            {
                Assert.True(Vector3.Distance(center, collapsed[4 * q + v]) < 1e-4f, $"character {q} vertex {v}");
            }
        }

        // At rate 1 each character has finished its own run, and the curve ends at exactly 1 even
        // if it overshoots on the way.
        living.rate = 1f;
        var whole = Positions(text.Mesh);
        for (var i = 0; i < plain.Count; i++)
        {
            Assert.True(Vector3.Distance(plain[i], whole[i]) < 1e-4f, $"vertex {i}");
        }
    }

    [Fact]
    public void EntriesApplyInArrayOrder_EachSeeingTheChangesBeforeIt()
    {
        // Scaling about the centre taken before any change also doubles an offset applied before it.
        var offset = new LivingProperty("Offset") { curveModifier = CurveShape.Linear, axis = LivingProperty.Axis.X, amplitude = 1f };
        var scale = new LivingProperty("Scale") { curveModifier = CurveShape.Linear, axis = LivingProperty.Axis.X, amplitude = 2f };
        var living = Living(offset, scale);
        // With a single character, rate 1 makes the linear curve 1, so each amplitude applies in
        // full.
        living.rate = 1f;
        var mesh = Quads(1);
        living.ModifyMesh(mesh);
        // Vertex 0 goes from 0 to 1, then to 0.5 + 2 × 0.5 = 1.5. Had the centre moved along with
        // the offset, the result would be 0.5.
        Assert.Equal(0.5f + 2f * (0f + 1f - 0.5f), mesh.GetVertex(0).Position.X, 4);

        living.properties = new[] { scale, offset };
        mesh = Quads(1);
        living.ModifyMesh(mesh);
        // In this order the vertex is scaled to -0.5 and then moved by 1, ending at 0.5.
        Assert.Equal(0.5f + 2f * (0f - 0.5f) + 1f, mesh.GetVertex(0).Position.X, 4);
    }

    [Fact]
    public void EmptyPropertiesAndEmptyMeshesAreLeftAsTheyWere()
    {
        var living = Living();
        // A rate in the middle of the run, where a stray effect would be visible.
        living.rate = 0.5f;
        var mesh = Quads(3);
        living.ModifyMesh(mesh);
        Assert.Equal(Positions(Quads(3)), Positions(mesh));

        // An entry is present this time, so the empty mesh goes through with work to do and zero
        // characters to do it on.
        living.properties = new[] { new LivingProperty("Alpha") };
        var empty = new VertexList();
        living.ModifyMesh(empty);
        Assert.Equal(0, empty.Count);
    }

    private LivingText Living(params LivingProperty[] properties)
    {
        var living = new SceneObject("living").AddComponent<LivingText>();
        living.properties = properties;
        return living;
    }

    private static Text UiText(string value)
    {
        var obj = new SceneObject("text");
        obj.AddComponent<RectTransform>().SizeDelta = new Vector2(600f, 100f);
        var text = obj.AddComponent<Text>();
        text.FontSize = 40;
        // Overflow keeps the text on one line whatever its width.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        text.Value = value;
        return text;
    }

    /// <summary>Quad q: one unit square per character, 2 apart, bottom left at (2q, 10).</summary>
    private static Vector3[] Quad(int q) =>
        new[] { new Vector3(2f * q, 10f, 0f), new Vector3(2f * q, 11f, 0f), new Vector3(2f * q + 1f, 11f, 0f), new Vector3(2f * q + 1f, 10f, 0f) };

    /// <summary>
    /// Adds the corners in the order of Quad, so vertex 4q + v is corner v of character q.
    /// </summary>
    private static VertexList Quads(int count)
    {
        var mesh = new VertexList();
        var white = new Color32(255, 255, 255, 255);
        for (var q = 0; q < count; q++)
        {
            var p = Quad(q);
            mesh.AddQuad(new UiVertex(p[0], white, Vector2.Zero), new UiVertex(p[1], white, Vector2.UnitY), new UiVertex(p[2], white, Vector2.One), new UiVertex(p[3], white, Vector2.UnitX));
        }

        return mesh;
    }

    /// <summary>
    /// Collects the positions in a list of their own, which stays unchanged when the mesh is
    /// modified or rebuilt later.
    /// </summary>
    private static List<Vector3> Positions(VertexList mesh)
    {
        var positions = new List<Vector3>();
        for (var i = 0; i < mesh.Count; i++)
        {
            positions.Add(mesh.GetVertex(i).Position);
        }

        return positions;
    }

    /// <summary>
    /// Sits beside the component under test as another mesh modifier. It is called once per mesh
    /// build, so its count shows whether reading Mesh caused one.
    /// </summary>
    private sealed class RebuildCounter : Behaviour, IMeshModifier
    {
        public int Builds { get; private set; }

        public void ModifyMesh(VertexList mesh) => Builds++;
    }
}
