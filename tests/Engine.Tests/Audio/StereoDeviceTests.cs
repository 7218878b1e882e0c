/*
 * Plays a tone through the real Raylib backend and checks that pan moves the loudness to the
 * matching output channel. Raylib calls Meter.Listen with the mixed buffers while the test thread
 * polls Meter.Read, so the two sums are shared under one lock. For each pan the test resets the
 * meter, starts a voice, waits for enough sound, and releases the voice before judging.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace CityCat.Engine.Tests.Audio;

public unsafe class StereoDeviceTests
{
    /// <summary>Sums the loudness of each output channel as the device mixes it.</summary>
    static class Meter
    {
        static double _left, _right;
        static readonly object Gate = new();

        /// <summary>
        /// Native code calls this through its address; C# cannot call it directly, and an exception
        /// must not escape it. The buffer interleaves floats, so frame i has its left sample at 2i
        /// and its right at 2i + 1.
        /// </summary>
        [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
        public static void Listen(void* buffer, uint frames)
        {
            var f = (float*)buffer;
            double l = 0, r = 0;
            for (uint i = 0; i < frames; i++) { l += Math.Abs(f[2 * i]); r += Math.Abs(f[2 * i + 1]); }
            lock (Gate) { _left += l; _right += r; }
        }

        public static (double left, double right) Read()
        {
            lock (Gate) return (_left, _right);
        }

        public static void Reset()
        {
            lock (Gate) { _left = 0; _right = 0; }
        }
    }

    [Fact]
    public void PanReachesTheSpeakerOnItsSide()
    {
        // Runs where a sound device opens (the test machine's null device); without one there is nothing to hear.
        var backend = new RaylibAudioBackend();
        if (!backend.Open()) return;
        Raylib.AttachAudioMixedProcessor(&Meter.Listen);
        try
        {
            var tone = Synth.Tone("probe", 440f, 2f, volume: 0.5f);
            foreach (var (pan, side) in new[] { (-1f, "left"), (1f, "right"), (0f, "both") })
            {
                var voice = new AudioVoice(tone, 1f, false);
                Meter.Reset();
                backend.Sync(voice, 1f, pan, 1f, false);
                var (l, r) = (0.0, 0.0);
                // Stops once enough loudness is summed, or after 200 sleeps of 5 ms, about a
                // second, so a silent device fails the check below instead of hanging.
                for (int i = 0; i < 200 && l + r < 100; i++)
                {
                    Thread.Sleep(5);
                    (l, r) = Meter.Read();
                }
                backend.Release(voice);
                Thread.Sleep(20); // let a mix already under way finish before the next case
                Assert.True(l + r >= 100, $"pan {pan}: the device mixed nothing");
                switch (side)
                {
                    // Multiplying the far side instead of dividing by it keeps the check valid
                    // when that channel sums to exactly zero.
                    case "left": Assert.True(l > 20 * r, $"pan {pan}: left {l}, right {r}"); break;
                    case "right": Assert.True(r > 20 * l, $"pan {pan}: left {l}, right {r}"); break;
                    default: Assert.InRange(l / r, 0.9, 1.1); break;
                }
            }
        }
        finally
        {
            // The callback is detached before the device closes, also when an assertion fails, so
            // it does not stay attached after the test.
            Raylib.DetachAudioMixedProcessor(&Meter.Listen);
            backend.Close();
        }
    }
}
