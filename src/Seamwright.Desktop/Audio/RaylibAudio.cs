/*
 * Turns each clip into a WAV on first use, keeps the result for the object's lifetime, and gives
 * callers integer voice ids to steer what they started. Play picks a slot in the clip's entry,
 * evicts that slot's previous voice and records the new id both in the slot and in the voice
 * table; Stop, SetVolume and IsPlaying go back from id to slot through that table. Loops need
 * Update called regularly, because it feeds their streams, while one-shots need no feeding. When
 * the device is not ready, or after Dispose, the playback calls return without touching raylib.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using Seamwright.Engine.Rendering;
using Seamwright.Engine.Services;

namespace Seamwright.Desktop.Audio;

/// <summary>
/// Plays <see cref="SoundBank"/> clips through raylib. One-shots go through a few aliases of one loaded sound so they
/// can overlap; loops are music streams over the clip's WAV in memory, which raylib wraps without a gap.
/// Without an audio device it says so once and plays nothing.
/// </summary>
public sealed unsafe class RaylibAudio : IAudio, IDisposable
{
    public const int AliasesPerClip = 4;
    public const int StreamsPerClip = 2;

    private readonly ILog _log;
    /// <summary>
    /// A null value records a clip that gave no sound, so it is neither encoded nor logged again.
    /// </summary>
    private readonly Dictionary<SoundClip, Loaded?> _loaded = new();
    /// <summary>
    /// Holds only entries with at least one open stream, so Update need not walk every loaded clip.
    /// </summary>
    private readonly List<Loaded> _withStreams = new();
    private readonly Dictionary<int, VoiceSlot> _voices = new();
    /// <summary>
    /// Ids start at 1 because 0 in an owner array means that no voice holds the slot, and Play
    /// returns -1 when nothing started.
    /// </summary>
    private int _nextVoice = 1;
    /// <summary>
    /// Grows by one per play and orders the slots by age; unlike the ids it does not go back to 1.
    /// </summary>
    private long _stamp;
    private float _masterVolume = 1f;
    private bool _muted;
    private bool _disposed;

    public RaylibAudio(ILog log)
    {
        _log = log;
        // Has to come before the device is opened, since that is when ALSA would print.
        AlsaQuiet.Apply();
        try
        {
            Raylib.InitAudioDevice();
            DeviceReady = Raylib.IsAudioDeviceReady();
            if (!DeviceReady) _log.Write("No audio device; sound is off");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            DeviceReady = false;
            _log.Write($"No audio device ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")}); sound is off");
        }
    }

    public bool DeviceReady { get; private set; }

    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            _masterVolume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            // While muted the new value is only stored; clearing Muted applies it.
            if (DeviceReady) Raylib.SetMasterVolume(_muted ? 0f : _masterVolume);
        }
    }

    /// <summary>Silences every voice while true (the window is away), apart from the game's own sound switch.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            _muted = value;
            if (DeviceReady) Raylib.SetMasterVolume(_muted ? 0f : _masterVolume);
        }
    }

    /// <summary>Loads clips ahead of their first play, so starting one later costs nothing.</summary>
    public void Preload(IEnumerable<SoundClip> clips)
    {
        if (!DeviceReady) return;
        foreach (var clip in clips) Load(clip);
    }

    public int Play(SoundClip clip, bool loop, float volume)
    {
        if (!DeviceReady) return -1;
        var entry = Load(clip);
        if (entry is null) return -1;
        // Only the lower end is limited here, so a volume above 1 reaches raylib as given; NaN
        // becomes silence.
        float v = float.IsNaN(volume) ? 0f : Math.Max(0f, volume);
        int id = _nextVoice++;
        // Id 2147483646 is the last one handed out: the counter then reaches int.MaxValue and
        // returns to 1, so an id is never 0 or negative.
        if (_nextVoice == int.MaxValue) _nextVoice = 1;
        long stamp = ++_stamp;

        if (loop)
        {
            int slot = StreamSlot(entry);
            if (slot < 0) return -1;
            // The slot may still belong to an older voice. Dropping that id first keeps its holder
            // from stopping or changing the loop that starts here.
            Forget(entry.StreamOwner[slot]);
            var music = entry.Streams[slot];
            Raylib.StopMusicStream(music);
            Raylib.SetMusicVolume(music, v);
            Raylib.PlayMusicStream(music);
            // Fills the stream's buffers at once instead of leaving them until the next Update.
            Raylib.UpdateMusicStream(music);
            entry.StreamOwner[slot] = id;
            entry.StreamStarted[slot] = stamp;
            _voices[id] = new VoiceSlot(entry, true, slot);
        }
        else
        {
            int slot = SoundSlot(entry);
            Forget(entry.SoundOwner[slot]);
            var sound = entry.Sounds[slot];
            Raylib.StopSound(sound);
            Raylib.SetSoundVolume(sound, v);
            Raylib.PlaySound(sound);
            entry.SoundOwner[slot] = id;
            entry.SoundStarted[slot] = stamp;
            _voices[id] = new VoiceSlot(entry, false, slot);
        }
        return id;
    }

    public void Stop(int voice)
    {
        // An id that is unknown, already stopped or evicted by a later play is ignored, so
        // stopping twice is harmless.
        if (!DeviceReady || !_voices.Remove(voice, out var v)) return;
        if (v.Stream)
        {
            Raylib.StopMusicStream(v.Entry.Streams[v.Index]);
            v.Entry.StreamOwner[v.Index] = 0;
        }
        else
        {
            Raylib.StopSound(v.Entry.Sounds[v.Index]);
            v.Entry.SoundOwner[v.Index] = 0;
        }
    }

    public void SetVolume(int voice, float volume)
    {
        if (!DeviceReady || !_voices.TryGetValue(voice, out var v)) return;
        float vol = float.IsNaN(volume) ? 0f : Math.Max(0f, volume);
        if (v.Stream) Raylib.SetMusicVolume(v.Entry.Streams[v.Index], vol);
        else Raylib.SetSoundVolume(v.Entry.Sounds[v.Index], vol);
    }

    public bool IsPlaying(int voice)
    {
        // A one-shot that ran out keeps its table entry until its slot is reused or it is stopped,
        // so raylib is asked for the real state.
        if (!DeviceReady || !_voices.TryGetValue(voice, out var v)) return false;
        return v.Stream ? Raylib.IsMusicStreamPlaying(v.Entry.Streams[v.Index]) : Raylib.IsSoundPlaying(v.Entry.Sounds[v.Index]);
    }

    public void Update()
    {
        if (!DeviceReady) return;
        for (int i = 0; i < _withStreams.Count; i++)
        {
            var entry = _withStreams[i];
            // Streams stay open after Stop with owner 0, and those are skipped.
            for (int s = 0; s < entry.StreamCount; s++)
                if (entry.StreamOwner[s] != 0) Raylib.UpdateMusicStream(entry.Streams[s]);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!DeviceReady) return;
        foreach (var entry in _loaded.Values)
        {
            if (entry is null) continue;
            // Order matters: streams read from the native WAV copy, so they are unloaded before it
            // is freed, and aliases share the samples of sound 0, so they go before it.
            for (int s = 0; s < entry.StreamCount; s++)
            {
                Raylib.StopMusicStream(entry.Streams[s]);
                Raylib.UnloadMusicStream(entry.Streams[s]);
            }
            for (int s = 1; s < entry.Sounds.Length; s++) Raylib.UnloadSoundAlias(entry.Sounds[s]);
            if (entry.Sounds.Length > 0) Raylib.UnloadSound(entry.Sounds[0]);
            if (entry.Wav != null) NativeMemory.Free(entry.Wav);
        }
        _loaded.Clear();
        _withStreams.Clear();
        _voices.Clear();
        Raylib.CloseAudioDevice();
        DeviceReady = false;
    }

    private Loaded? Load(SoundClip clip)
    {
        if (_loaded.TryGetValue(clip, out var known)) return known;
        Loaded? entry = null;
        // A clip with no rendered samples is stored as null without a log line; only a failed load
        // is reported.
        if (clip.BackendHandle is RenderedSound pcm && pcm.Samples.Length > 0)
        {
            byte[] wav = WavWriter.Encode(pcm);
            var wave = Raylib.LoadWaveFromMemory(".wav", wav);
            if (Raylib.IsWaveValid(wave))
            {
                var sound = Raylib.LoadSoundFromWave(wave);
                Raylib.UnloadWave(wave);
                if (Raylib.IsSoundValid(sound))
                {
                    var sounds = new Sound[AliasesPerClip];
                    sounds[0] = sound;
                    for (int i = 1; i < sounds.Length; i++) sounds[i] = Raylib.LoadSoundAlias(sound);
                    entry = new Loaded(clip.Name, wav, sounds);
                }
            }
            if (entry is null) _log.Write($"Sound '{clip.Name}' could not be loaded");
        }
        _loaded[clip] = entry;
        return entry;
    }

    /// <summary>
    /// Takes the first alias that is not sounding, otherwise the one started longest ago. With all
    /// four busy and stamps 5, 8, 6 and 7, slot 0 is cut off and reused.
    /// </summary>
    private static int SoundSlot(Loaded entry)
    {
        int oldest = 0;
        for (int i = 0; i < entry.Sounds.Length; i++)
        {
            if (!Raylib.IsSoundPlaying(entry.Sounds[i])) return i;
            if (entry.SoundStarted[i] < entry.SoundStarted[oldest]) oldest = i;
        }
        return oldest;
    }

    private int StreamSlot(Loaded entry)
    {
        // Goes by owner, not by what raylib reports: a loop keeps its slot until Stop or eviction.
        // A new stream is opened only when no open one is free.
        for (int i = 0; i < entry.StreamCount; i++)
            if (entry.StreamOwner[i] == 0) return i;
        if (entry.StreamCount < StreamsPerClip)
        {
            if (entry.Wav == null)
            {
                // The stream decodes from this memory for as long as it lives, so it must not move or be collected.
                entry.Wav = (byte*)NativeMemory.Alloc((nuint)entry.WavBytes.Length);
                entry.WavBytes.CopyTo(new Span<byte>(entry.Wav, entry.WavBytes.Length));
            }
            Music music;
            // The C side expects a zero-terminated file type, hence the explicit \0.
            fixed (byte* type = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)type, entry.Wav, entry.WavBytes.Length);
            if (!Raylib.IsMusicValid(music))
            {
                _log.Write($"Sound '{entry.Name}' could not be opened as a loop");
                return -1;
            }
            // Music is a struct, so the flag must be set before the copy goes into the array.
            music.Looping = true;
            int slot = entry.StreamCount++;
            entry.Streams[slot] = music;
            // Added with the first stream only; a second entry in the list would update its
            // streams twice per call.
            if (slot == 0) _withStreams.Add(entry);
            return slot;
        }
        int oldest = 0;
        for (int i = 1; i < entry.StreamCount; i++)
            if (entry.StreamStarted[i] < entry.StreamStarted[oldest]) oldest = i;
        return oldest;
    }

    private void Forget(int voice)
    {
        if (voice != 0) _voices.Remove(voice);
    }

    /// <summary>
    /// Index points into Streams when Stream is true and into Sounds otherwise.
    /// </summary>
    private readonly record struct VoiceSlot(Loaded Entry, bool Stream, int Index);

    private sealed class Loaded
    {
        public Loaded(string name, byte[] wavBytes, Sound[] sounds)
        {
            Name = name;
            WavBytes = wavBytes;
            Sounds = sounds;
        }

        public string Name { get; }
        public byte[] WavBytes { get; }
        /// <summary>
        /// Stays null until the clip is first looped, then is shared by its streams and owned by
        /// this entry until Dispose.
        /// </summary>
        public byte* Wav;
        public Sound[] Sounds { get; }
        public int[] SoundOwner { get; } = new int[AliasesPerClip];
        public long[] SoundStarted { get; } = new long[AliasesPerClip];
        public Music[] Streams { get; } = new Music[StreamsPerClip];
        public int StreamCount;
        public int[] StreamOwner { get; } = new int[StreamsPerClip];
        public long[] StreamStarted { get; } = new long[StreamsPerClip];
    }
}
