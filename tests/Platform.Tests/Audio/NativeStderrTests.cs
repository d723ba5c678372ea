namespace MotoPursuit.Platform.Tests.Audio;

/// <summary>What native code writes to stderr while the sound device opens is caught, not shown.</summary>
public sealed class NativeStderrTests
{
    [Fact]
    public void Lines_written_to_descriptor_2_are_captured_and_the_descriptor_restored()
    {
        if (!OperatingSystem.IsLinux()) return; // /dev/stderr names descriptor 2 there
        static void WriteToDescriptor2(string text)
        {
            using var stderr = new FileStream("/dev/stderr", FileMode.Open, FileAccess.Write);
            stderr.Write(System.Text.Encoding.UTF8.GetBytes(text));
        }

        string captured = NativeC.CaptureStandardError(() => WriteToDescriptor2("ALSA lib pcm.c: Unknown PCM default\n"));

        Assert.Equal("ALSA lib pcm.c: Unknown PCM default\n", captured);
        Assert.Equal("", NativeC.CaptureStandardError(() => { }));
    }
}
