/*
 * Checks how WavRecorder behaves when its disk stops taking data and when its file cannot be made.
 * The first test hands it a FillingStream, which runs out of room in the middle of a recording;
 * the second uses paths in a temporary folder that is removed at the end.
 */
using Castrovar.Desktop.Audio;
using Castrovar.Engine;

namespace Castrovar.Desktop.Tests;

public class WavRecorderTests
{
    /// <summary>A seekable stream that takes a set number of bytes, then refuses every write as a full disk would.</summary>
    private sealed class FillingStream : MemoryStream
    {
        private readonly long _room;
        /// <summary>
        /// A factory, so every refused write throws a fresh exception.
        /// </summary>
        private readonly Func<Exception> _refusal;
        public FillingStream(long room, Func<Exception> refusal) { _room = room; _refusal = refusal; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // A write that does not fit is refused whole. The test uses Position and not Length,
            // so going back to rewrite the header still works on a full disk.
            if (Position + count > _room) throw _refusal();
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// The other ways to write lead to the method above, so the limit holds whichever one the
        /// recorder uses.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        public override void WriteByte(byte value) => Write(new[] { value }, 0, 1);
    }

    public static TheoryData<string> Refusals => new() { "disk full", "file as large as its file system allows" };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_write_the_disk_refuses_ends_the_recording_with_one_line_and_the_run_goes_on(string refusal)
    {
        Func<Exception> refuse = refusal == "disk full"
            ? () => new IOException("No space left on device")
            : () => new ArgumentOutOfRangeException("value", "Specified file length was too large for the file system.");
        using var log = Log.Capture();
        // Room for the 44-byte header and 1000 stereo frames of 4 bytes. The first 600 frames
        // reach byte 2444; the next 600 would reach 4844, over the limit of 4044.
        var stream = new FillingStream(44 + 4 * 1000, refuse);
        var recorder = new WavRecorder(stream, "/music/run.wav");
        var second = new float[2 * 600];
        recorder.Write(second); // 600 frames fit
        Assert.False(recorder.Failed);
        recorder.Write(second); // the next 600 do not
        Assert.True(recorder.Failed);
        // After the failure neither another Write nor Close may throw or log again; the single
        // error line checked below depends on it.
        recorder.Write(second);
        recorder.Close();
        var said = Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
        Assert.Contains("the sound recording /music/run.wav stopped", said.Message);
        Assert.Equal("RIFF"u8.ToArray(), stream.ToArray()[..4]);
    }

    [Fact]
    public void A_file_that_cannot_be_made_is_refused_when_the_recorder_is_made()
    {
        var dir = Directory.CreateTempSubdirectory("castrovar-wav-");
        try
        {
            Assert.Contains("is a folder", Assert.Throws<IOException>(() => new WavRecorder(dir.FullName)).Message);
            // A device that exists on Linux, so being present is not enough for a path to be
            // accepted.
            Assert.Contains("not a regular file", Assert.Throws<IOException>(() => new WavRecorder("/dev/full")).Message);
            var made = new WavRecorder(Path.Combine(dir.FullName, "sub", "run.wav")); // its folder is made
            made.Write(new float[] { 1f, -1f });
            made.Close();
            // 44 header bytes and one stereo frame of two 16-bit samples.
            Assert.Equal(48, new FileInfo(made.FilePath).Length);
        }
        finally { dir.Delete(true); }
    }
}
