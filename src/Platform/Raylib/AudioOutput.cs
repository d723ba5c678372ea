using Raylib_cs;

namespace MotoPursuit.Platform;

/// <summary>
/// The sound device, for the window host only (headless runs never create one). One raylib stream of stereo
/// float frames is fed by polling once per game frame, on the main thread, so the mixer needs no locks.
/// Without a usable device it logs one line and stays silent; <see cref="Pump"/> then advances the mixer by
/// the frame time instead, so sounds still end and loop on time.
/// </summary>
public sealed class AudioOutput : IDisposable
{
    /// <summary>
    /// Frames in each of the stream's two sub-buffers: 1280 frames is 29 ms, so a refill polled every 16.7 ms
    /// frame arrives with 12 ms to spare, and what is queued stays within 30–60 ms of the game. raylib widens
    /// a sub-buffer to the device period when that is longer (each write would then be padded with silence);
    /// the 10 ms period miniaudio asks for stays below 1280 frames at device rates up to 96 kHz.
    /// </summary>
    public const int BufferFrames = 1280;

    private readonly float[] block = new float[BufferFrames * 2];
    private AudioStream stream;
    private bool deviceOpen;
    private bool started;

    /// <summary>Blocks handed to the device so far (diagnostics).</summary>
    public long blocksWritten { get; private set; }

    /// <summary>True while the device plays the mixer's output.</summary>
    public bool IsRunning { get; private set; }

    /// <summary>
    /// Opens the device and a stream at the mixer's rate, and queues the mixer's first blocks. Never throws:
    /// any failure leaves the output silent.
    /// </summary>
    public void Start(AudioMixer mixer)
    {
        if (started) return;
        started = true;
        try
        {
            // The sound library writes its own complaints to stderr (dozens of ALSA lines without a sound card):
            // they go to the log file, the console keeps our one line.
            string native = NativeC.CaptureStandardError(Raylib.InitAudioDevice);
            foreach (string line in native.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
                Log.Debug($"audio device: {Log.Escape(line)}");
            // A failed init tears itself down; only a ready device is ours to close.
            deviceOpen = Raylib.IsAudioDeviceReady();
            if (!deviceOpen)
            {
                Log.Info("audio: no sound device available, running silent");
                return;
            }
            Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
            stream = Raylib.LoadAudioStream((uint)mixer.sampleRate, 32, 2);
            if (!Raylib.IsAudioStreamValid(stream))
            {
                Log.Info("audio: the sound device refused a float stereo stream, running silent");
                return;
            }
            IsRunning = true;
            Fill(mixer);   // both sub-buffers hold sound before the device starts pulling
            Raylib.PlayAudioStream(stream);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"audio: sound library unavailable ({e.Message}), running silent");
            IsRunning = false;
        }
    }

    /// <summary>
    /// Once per frame: refills every sub-buffer the device has finished with. When no device runs, advances
    /// the mixer by <paramref name="frameSeconds"/> (real time, not scaled game time) instead.
    /// </summary>
    public void Pump(AudioMixer mixer, double frameSeconds)
    {
        if (IsRunning) Fill(mixer);
        else mixer.Advance(frameSeconds);
    }

    // At most the stream's two sub-buffers per call: a device that drains faster than real time (a null
    // sink) must not keep the main thread mixing.
    private unsafe void Fill(AudioMixer mixer)
    {
        for (int i = 0; i < 2 && Raylib.IsAudioStreamProcessed(stream); i++)
        {
            blocksWritten++;
            mixer.Mix(block);
            fixed (float* p = block) Raylib.UpdateAudioStream(stream, p, BufferFrames);
        }
    }

    public void Stop()
    {
        if (IsRunning)
        {
            Raylib.StopAudioStream(stream);
            Raylib.UnloadAudioStream(stream);
            IsRunning = false;
        }
        stream = default;
        if (deviceOpen)
        {
            Raylib.CloseAudioDevice();
            deviceOpen = false;
        }
        started = false;
    }

    public void Dispose() => Stop();
}
