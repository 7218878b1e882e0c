using CityCat.Engine.Hosting;

namespace CityCat.Engine
{
    /// <summary>
    /// Moves every enabled audio source on by the frame's unscaled time after LateUpdate, then mirrors the
    /// live voices to the sound device (if one was opened by the host; otherwise the game stays silent).
    /// </summary>
    internal sealed class AudioSystem : IEngineSubsystem
    {
        readonly List<AudioSource> _sources = new();
        readonly HashSet<AudioVoice> _mirrored = new(ReferenceEqualityComparer.Instance);
        readonly HashSet<AudioVoice> _seen = new(ReferenceEqualityComparer.Instance);
        readonly List<AudioVoice> _gone = new();
        IAudioBackend _backend = new SilentAudioBackend();
        bool _openTried;

        public AudioSystem() { }

        public int Order => 50;

        internal IReadOnlyList<AudioSource> Sources => _sources;
        internal IAudioBackend Backend => _backend;

        /// <summary>Replaces the device (tests use a recording fake).</summary>
        internal void UseBackend(IAudioBackend backend)
        {
            ReleaseAll();
            _backend.Close();
            _backend = backend;
            _openTried = true;
        }

        internal void Register(AudioSource s)
        {
            if (!_sources.Contains(s)) _sources.Add(s);
        }

        internal void Unregister(AudioSource s) => _sources.Remove(s);

        public void LateFrame()
        {
            if (!_openTried && AudioDevice.s_requested)
            {
                _openTried = true;
                if (AudioBackends.OpenDevice() is { } device) _backend = device;
            }
            double dt = Time.s_unscaledDeltaTime;
            bool held = AudioListener.pause;
            if (!held)
                for (int i = 0; i < _sources.Count; i++) _sources[i].Playback.Advance(dt);
            if (_backend.IsReady) Mirror(held);
        }

        void Mirror(bool held)
        {
            _seen.Clear();
            float master = AudioDevice.muted ? 0f : AudioListener.volume;
            foreach (var s in _sources)
            {
                var p = s.Playback;
                float baseVol = s.mute ? 0f : s.volume * master;
                bool paused = held || p.Paused;
                if (p.Main is { } m) Sync(m, baseVol, p.Pitch, paused);
                foreach (var v in p.OneShots) Sync(v, baseVol * v.VolumeScale, p.Pitch, paused);
            }
            _gone.Clear();
            foreach (var v in _mirrored) if (!_seen.Contains(v)) _gone.Add(v);
            foreach (var v in _gone)
            {
                _mirrored.Remove(v);
                _backend.Release(v);
            }
        }

        void Sync(AudioVoice v, float volume, float pitch, bool paused)
        {
            _seen.Add(v);
            _mirrored.Add(v);
            _backend.Sync(v, volume, pitch, paused);
        }

        void ReleaseAll()
        {
            foreach (var v in _mirrored) _backend.Release(v);
            _mirrored.Clear();
        }

        public void Shutdown()
        {
            ReleaseAll();
            _backend.Close();
            _sources.Clear();
        }
    }
}

namespace CityCat.Engine.Hosting
{
    /// <summary>
    /// How a host asks for sound. The window host calls <see cref="Open"/> once its window exists; the
    /// headless host never does, so it makes no device call. <see cref="muted"/> silences the device output
    /// (the --mute switch) without changing any playback state.
    /// </summary>
    public static class AudioDevice
    {
        internal static bool s_requested;

        /// <summary>Silences everything sent to the speakers.</summary>
        public static bool muted;

        /// <summary>Opens the sound device at the next frame; without one the game stays silent.</summary>
        public static void Open() => s_requested = true;
    }
}
