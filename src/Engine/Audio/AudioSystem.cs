using CityCat.Engine.Hosting;

namespace CityCat.Engine
{
    /// <summary>
    /// Moves every enabled audio source on by the frame's unscaled time after LateUpdate, works out each
    /// source's heard gain and pan from its place relative to the listener, then mirrors the live voices to
    /// the sound device (if one was opened by the host; otherwise the game stays silent).
    /// </summary>
    internal sealed class AudioSystem : IEngineSubsystem
    {
        readonly List<AudioSource> _sources = new();
        readonly List<AudioListener> _listeners = new();
        bool _manyListenersWarned;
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

        internal void Register(AudioListener l)
        {
            if (_listeners.Contains(l)) return;
            _listeners.Add(l);
            if (_listeners.Count > 1 && !_manyListenersWarned)
            {
                _manyListenersWarned = true;
                Debug.LogWarning($"Audio: {_listeners.Count} audio listeners are enabled; sound is heard from \"{_listeners[0].name}\".");
            }
        }

        internal void Unregister(AudioListener l) => _listeners.Remove(l);

        /// <summary>The listener placed sounds are heard from: the first enabled one, or null.</summary>
        internal AudioListener? Listener => _listeners.Count > 0 ? _listeners[0] : null;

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
            Place();
            if (_backend.IsReady) Mirror(held);
        }

        /// <summary>Works out every source's heard gain and pan for this frame.</summary>
        void Place()
        {
            var listener = Listener;
            Vector3 ears = default;
            Quaternion toListener = Quaternion.Identity;
            if (listener != null)
            {
                var t = listener.transform;
                ears = t.position;
                toListener = Quaternion.Conjugate(t.rotation);
            }
            for (int i = 0; i < _sources.Count; i++)
            {
                var s = _sources[i];
                float blend = s.spatialBlend;
                float attenuation = 1f, spatialPan = 0f;
                if (blend > 0f && listener != null)
                {
                    var offset = Vector3.Transform(s.transform.position - ears, toListener);
                    attenuation = SpatialSound.Attenuation(s.rolloffMode, offset.Length(), s.minDistance, s.maxDistance);
                    spatialPan = SpatialSound.Pan(offset);
                }
                else blend = 0f;
                (s.Playback.Gain, s.Playback.Pan) = SpatialSound.Mix(s.volume, s.panStereo, blend, attenuation, spatialPan);
            }
        }

        void Mirror(bool held)
        {
            _seen.Clear();
            float master = AudioDevice.muted ? 0f : AudioListener.volume;
            foreach (var s in _sources)
            {
                var p = s.Playback;
                float baseVol = s.mute ? 0f : p.Gain * master;
                bool paused = held || p.Paused;
                if (p.Main is { } m) Sync(m, baseVol, p.Pan, p.Pitch, paused);
                foreach (var v in p.OneShots) Sync(v, baseVol * v.VolumeScale, p.Pan, p.Pitch, paused);
            }
            _gone.Clear();
            foreach (var v in _mirrored) if (!_seen.Contains(v)) _gone.Add(v);
            foreach (var v in _gone)
            {
                _mirrored.Remove(v);
                _backend.Release(v);
                v.Released();
            }
        }

        void Sync(AudioVoice v, float volume, float pan, float pitch, bool paused)
        {
            v.Mirrored = true;
            _seen.Add(v);
            _mirrored.Add(v);
            _backend.Sync(v, volume, pan, pitch, paused);
        }

        void ReleaseAll()
        {
            foreach (var v in _mirrored) _backend.Release(v);
            foreach (var v in _mirrored) v.Released();
            _mirrored.Clear();
        }

        public void Shutdown()
        {
            ReleaseAll();
            _backend.Close();
            _sources.Clear();
            _listeners.Clear();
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
