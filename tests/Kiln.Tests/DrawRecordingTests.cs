/*
 * Tests a recording of one frame's draw calls that can be compared with another recording and
 * replayed into a renderer. Frame() builds a reference frame, and a named change makes it differ,
 * so most tests come down to comparing two results of it. Calls go between BeginFrame and
 * EndFrame, and a recording without a frame equals nothing. The last test repeats the reference
 * calls by hand to measure memory use.
 */
using System.Numerics;

namespace Kiln.Tests;

public class DrawRecordingTests
{
    /// <summary>
    /// Shared by the frames, because textures compare by identity: a new one per frame would make
    /// equal frames differ.
    /// </summary>
    private static readonly Texture s_texture = Texture.FromPixels(1, 1, [new Color32(255, 255, 255)]);
    private static readonly Font s_otherFont = Font.FromFile("/nowhere/Other.ttf");

    private static readonly DrawVertex[] s_vertices =
    [
        new(new Vector2(0, 0), new Vector2(0, 0), new Color32(10, 20, 30)),
        new(new Vector2(10, 0), new Vector2(1, 0), new Color32(10, 20, 30)),
        new(new Vector2(0, 10), new Vector2(0, 1), new Color32(10, 20, 30)),
    ];

    /// <summary>A frame of every kind of call; the change, when given, alters one thing of it.</summary>
    private static DrawRecording Frame(string? change = null, Texture? texture = null)
    {
        var recording = new DrawRecording(FixedWidthTextMeasurer.Instance);
        recording.BeginFrame(change == "size" ? 641 : 640, 480, change == "background" ? Color.White : Color.Black);
        // Works on a copy, since the array is static. Altering it in place would change the
        // reference frames too and hide the difference.
        var vertices = s_vertices.ToArray();
        if (change == "vertex colour")
        {
            // One step in one channel is enough: blue goes from 30 to 31.
            vertices[2] = vertices[2] with { Color = new Color32(10, 20, 31) };
        }
        recording.SetClipRect(new RectF(0, 0, change == "clip" ? 101 : 100, 100));
        recording.DrawMesh(texture ?? s_texture, vertices, change == "indices" ? [0, 2, 1] : [0, 1, 2]);
        // Null lifts the clip, so the calls after it are recorded unclipped.
        recording.SetClipRect(null);
        if (change == "order")
        {
            recording.DrawRoundedRectangle(new RectF(5, 5, 20, 20), 4, Color.White);
            recording.DrawRectangle(new RectF(1, 2, 3, 4), Color.White);
        }
        else
        {
            recording.DrawRectangle(new RectF(1, 2, 3, 4), Color.White);
            recording.DrawRoundedRectangle(new RectF(5, 5, change == "radius" ? 4.5f : 4, 20), 4, Color.White);
        }
        // A new string each time: texts compare by their characters.
        recording.DrawText(change == "text" ? "WORE" : new string("WORD".ToCharArray()), change == "font" ? s_otherFont : Font.Default,
            new Vector2(change == "text position" ? 30.5f : 30, 40), 24, Color.White);
        recording.EndFrame();
        return recording;
    }

    [Fact]
    public void TheSameCallsDrawTheSameAndAReplayDrawsTheSameCallsAgain()
    {
        // The two frames are separate recordings, so they can match only by content.
        Assert.True(Frame().DrawsTheSameAs(Frame()));

        var copy = new DrawRecording(FixedWidthTextMeasurer.Instance);
        // A recording is itself a valid replay target, which lets the replayed calls be checked by
        // the same comparison.
        Frame().ReplayInto(copy);
        Assert.True(copy.DrawsTheSameAs(Frame()));
        Assert.Equal(Frame().CommandCount, copy.CommandCount);
    }

    [Theory]
    [InlineData("size")]
    [InlineData("background")]
    [InlineData("vertex colour")]
    [InlineData("indices")]
    [InlineData("clip")]
    [InlineData("order")]
    [InlineData("radius")]
    [InlineData("text")]
    [InlineData("font")]
    [InlineData("text position")]
    public void AnyChangeOfOneCallIsAChange(string change)
    {
        // Compared from both sides, so that a difference cannot go unseen depending on which
        // recording is asked.
        Assert.False(Frame(change).DrawsTheSameAs(Frame()));
        Assert.False(Frame().DrawsTheSameAs(Frame(change)));
    }

    [Fact]
    public void NewPixelsInTheSameTextureAndAnotherTextureAreChanges()
    {
        var texture = Texture.FromPixels(1, 1, [new Color32(1, 2, 3)]);
        var before = Frame(texture: texture);
        // The texture object stays the same while its content changes. Comparing references alone
        // would take the old picture for the current one.
        texture.SetPixels([new Color32(4, 5, 6)]);
        Assert.False(Frame(texture: texture).DrawsTheSameAs(before));
        Assert.True(Frame(texture: texture).DrawsTheSameAs(Frame(texture: texture)));
        // Equal pixels in a different texture still count as a change, so the comparison can
        // report a difference where the picture would look the same.
        Assert.False(Frame(texture: Texture.FromPixels(1, 1, [new Color32(4, 5, 6)])).DrawsTheSameAs(Frame(texture: texture)));
    }

    [Fact]
    public void WithoutAFrameNothingIsTheSameAndThereIsNothingToReplay()
    {
        var empty = new DrawRecording(FixedWidthTextMeasurer.Instance);
        // Even compared with itself an empty recording is not the same, so a caller can never take
        // a missing frame for an unchanged one.
        Assert.False(empty.DrawsTheSameAs(empty));
        Assert.Throws<InvalidOperationException>(() => empty.ReplayInto(new DrawRecording(FixedWidthTextMeasurer.Instance)));
        var cleared = Frame();
        // Clearing brings a finished recording back to the state without a frame.
        cleared.Clear();
        Assert.False(cleared.DrawsTheSameAs(Frame()));
    }

    [Fact]
    public void ASteadyFrameRecordsAndComparesWithoutAllocating()
    {
        var recording = new DrawRecording(FixedWidthTextMeasurer.Instance);
        var shown = Frame();
        const string Text = "WORD";
        void Record()
        {
            // Spells out the calls of the unchanged Frame(), which cannot be used here because it
            // allocates a recording, a vertex array and a string each time.
            recording.BeginFrame(640, 480, Color.Black);
            recording.SetClipRect(new RectF(0, 0, 100, 100));
            recording.DrawMesh(s_texture, s_vertices, [0, 1, 2]);
            recording.SetClipRect(null);
            recording.DrawRectangle(new RectF(1, 2, 3, 4), Color.White);
            recording.DrawRoundedRectangle(new RectF(5, 5, 4, 20), 4, Color.White);
            recording.DrawText(Text, Font.Default, new Vector2(30, 40), 24, Color.White);
            recording.EndFrame();
        }
        // The first round lets the recording grow its buffers before the measurement starts.
        Record();
        // Proves that the calls written out above match Frame(), so the loop measures a full
        // comparison and not an early exit at a difference.
        Assert.True(recording.DrawsTheSameAs(shown));
        // The count is for this thread only, so tests running on other threads do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            Record();
            _ = recording.DrawsTheSameAs(shown);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
