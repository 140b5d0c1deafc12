/*
 * Resamples one source's main voice, one-shots and fading tails into the stereo block the mixer
 * hands it. The mixer calls Render for a block that is really mixed and Skip when only the
 * playheads move; the playback methods just change the state these two read next. Positions are
 * fractional frames of the clip, not of the output. The shot and tail arrays stay packed with the
 * oldest first, and only the entries below their counts are live.
 */
namespace Korvane.Engine.Audio;

// The mixer's side of a source: voice state and resampling into a stereo block.
public sealed partial class AudioSource
{
    struct OneShot
    {
        public readonly AudioClip Clip;
        public readonly float Scale;
        public double Position;

        public OneShot(AudioClip clip, float scale) { Clip = clip; Scale = scale; Position = 0; }
    }

    /// <summary>A voice cut by Stop or a restart, fading to nothing.</summary>
    struct Tail
    {
        public AudioClip Clip;
        public double Position;
        public bool Loop;
        public float Scale;
        /// <summary>
        /// Output frames of fade still to go, from FadeFrames down to 0, when the tail is dropped.
        /// </summary>
        public int Left;
    }

    // Gain changes are ramped over this many frames so volume steps do not click.
    const int RampFrames = 128;
    // A stopped voice fades over this many frames (about 6 ms at 44.1 kHz).
    const int FadeFrames = 256;
    /// <summary>
    /// A further cut while all of these are fading drops the oldest one in mid-fade.
    /// </summary>
    const int MaxTails = 4;

    readonly Tail[] _tails = new Tail[MaxTails];
    int _tailCount;

    readonly OneShot[] _shots = new OneShot[MaxOneShots];
    int _shotCount;
    /// <summary>
    /// _snapGain makes the next Render start at its target gains, because the stored ones belong to
    /// an earlier sound or a skipped stretch.
    /// </summary>
    bool _playing, _paused, _snapGain;
    double _position;
    /// <summary>
    /// Gains reached by the last rendered block, from which the next block ramps.
    /// </summary>
    float _gainL, _gainR;

    /// <summary>
    /// Counts tails and ignores the pause, unlike IsPlaying, so the mixer keeps rendering a stopped
    /// source until its fade is done.
    /// </summary>
    internal bool Sounding => _playing || _shotCount > 0 || _tailCount > 0;

    /// <summary>
    /// Call this before resetting the position or swapping the clip, since the tail copies both. A
    /// paused voice is already silent and leaves no tail. The caller still has to clear or restart
    /// the main voice.
    /// </summary>
    void FadeOutMain()
    {
        if (_playing && !_paused && _clip != null) AddTail(_clip, _position, Loop, 1f);
    }

    void AddTail(AudioClip clip, double position, bool loop, float scale)
    {
        if (_mixer == null) return;
        if (_tailCount == MaxTails)
        {
            Array.Copy(_tails, 1, _tails, 0, MaxTails - 1);
            _tailCount--;
        }
        _tails[_tailCount++] = new Tail { Clip = clip, Position = position, Loop = loop, Scale = scale, Left = FadeFrames };
    }

    void ClearTails()
    {
        Array.Clear(_tails, 0, _tailCount);
        _tailCount = 0;
    }

    /// <summary>Adds this source's voices into <paramref name="dst"/> (stereo frames) and advances them.</summary>
    internal void Render(Span<float> dst, int frames, int outputRate, float targetL, float targetR)
    {
        // The new targets are stored even if nothing sounds below, so the next block ramps from
        // them.
        float l0 = _snapGain ? targetL : _gainL, r0 = _snapGain ? targetR : _gainR;
        _snapGain = false;
        _gainL = targetL;
        _gainR = targetR;
        if (_pitch <= 0f)
        {
            // At pitch 0 the other voices hold their positions, but a tail held that way would
            // never count down and would keep Sounding true.
            ClearTails();
            return;
        }
        // Both ends of the ramp must be zero: a block that fades down to zero still has to be
        // heard.
        bool silent = l0 == 0f && r0 == 0f && targetL == 0f && targetR == 0f;
        int ramp = Math.Min(frames, RampFrames);

        if (_playing)
        {
            var clip = _clip!;
            // Clip frames per output frame: a 22050 Hz clip at 44100 Hz output and pitch 1 moves
            // 0.5 a frame.
            double step = _pitch * clip.SampleRate / (double)outputRate;
            _playing = silent
                ? Advance(clip, ref _position, Loop, step, frames)
                : RenderVoice(clip, ref _position, Loop, step, dst, frames, l0, r0, targetL, targetR, ramp);
            if (!_playing) _position = 0;
        }

        // Survivors are moved down in place. kept never passes s, so no unread shot is
        // overwritten, and the order by age that PlayOneShot relies on is kept.
        int kept = 0;
        for (int s = 0; s < _shotCount; s++)
        {
            ref var shot = ref _shots[s];
            double step = _pitch * shot.Clip.SampleRate / (double)outputRate;
            float k = shot.Scale;
            bool alive = silent
                ? Advance(shot.Clip, ref shot.Position, false, step, frames)
                : RenderVoice(shot.Clip, ref shot.Position, false, step, dst, frames, l0 * k, r0 * k, targetL * k, targetR * k, ramp);
            if (alive) _shots[kept++] = shot;
        }
        // Clears the vacated slots so they no longer hold on to their clips.
        for (int s = kept; s < _shotCount; s++) _shots[s] = default;
        _shotCount = kept;

        kept = 0;
        for (int t = 0; t < _tailCount; t++)
        {
            ref var tail = ref _tails[t];
            int k = Math.Min(frames, tail.Left);
            // The fade carries on across blocks: with 100-frame blocks and scale 1, the first goes
            // from 1 to 156/256 and the next starts there. Passing k as the ramp length spreads
            // the change over the whole stretch.
            float from = tail.Scale * tail.Left / FadeFrames, to = tail.Scale * (tail.Left - k) / FadeFrames;
            double step = _pitch * tail.Clip.SampleRate / (double)outputRate;
            bool alive = RenderVoice(tail.Clip, ref tail.Position, tail.Loop, step, dst, k,
                targetL * from, targetR * from, targetL * to, targetR * to, k);
            tail.Left -= k;
            if (alive && tail.Left > 0) _tails[kept++] = tail;
        }
        for (int t = kept; t < _tailCount; t++) _tails[t] = default;
        _tailCount = kept;
    }

    /// <summary>Moves every voice on by <paramref name="frames"/> without producing sound.</summary>
    internal void Skip(int frames, int outputRate)
    {
        // The stored gains are out of date after a skip, so the next Render must not ramp from
        // them.
        _snapGain = true;
        Levels = default;
        ClearTails();
        if (_pitch <= 0f) return;
        if (_playing)
        {
            _playing = Advance(_clip!, ref _position, Loop, _pitch * _clip!.SampleRate / (double)outputRate, frames);
            if (!_playing) _position = 0;
        }
        int kept = 0;
        for (int s = 0; s < _shotCount; s++)
        {
            ref var shot = ref _shots[s];
            if (Advance(shot.Clip, ref shot.Position, false, _pitch * shot.Clip.SampleRate / (double)outputRate, frames))
                _shots[kept++] = shot;
        }
        for (int s = kept; s < _shotCount; s++) _shots[s] = default;
        _shotCount = kept;
    }

    /// <summary>
    /// Moves the position in a single step and returns false when a voice that does not loop has
    /// ended. pos is then left as it was, so callers rewind or drop the voice. In a loop of 1000
    /// frames, 1010 becomes 10.
    /// </summary>
    static bool Advance(AudioClip clip, ref double pos, bool loop, double step, int frames)
    {
        int n = clip.Frames;
        if (n == 0) return false;
        double p = pos + step * frames;
        if (p >= n)
        {
            if (!loop) return false;
            p %= n;
        }
        pos = p;
        return true;
    }

    // Linear interpolation; a looping voice interpolates its last frame into its first, so the seam is smooth.
    // Frames are taken in runs that cannot reach the clip's last frame, so the inner loop needs no wrap checks.
    static bool RenderVoice(AudioClip clip, ref double pos, bool loop, double step, Span<float> dst, int frames,
        float l0, float r0, float l1, float r1, int ramp)
    {
        float[] d = clip.Data;
        int n = clip.Frames;
        // An empty clip has no frame to read and would make the modulo below divide by zero.
        if (n == 0) return false;
        bool stereo = clip.Channels == 2;
        double p = pos;
        int i = 0;
        while (i < frames)
        {
            if (p >= n)
            {
                if (!loop) return false;
                p %= n;
            }
            // Frames whose interpolation stays inside the clip, one step short of its end so that rounding in
            // the running position can never reach past it.
            int run = (int)Math.Min(frames - i, Math.Ceiling((n - 1 - p) / step) - 1);
            // With 100 frames, step 1 and p at 97.5, run is 1. At 98.5 it is 0 and at 99.5 it is
            // -1, so those frames come here one at a time, and only the last one wraps.
            if (run <= 0)
            {
                // Near the last frame, which leads into the first frame (loop) or into silence.
                Gains(i, ramp, l0, r0, l1, r1, out float gl, out float gr);
                int i0 = (int)p, i1 = i0 + 1;
                bool wrap = i1 >= n;
                float f = (float)(p - i0);
                if (stereo)
                {
                    float al = d[2 * i0], ar = d[2 * i0 + 1];
                    float bl = wrap ? (loop ? d[0] : 0f) : d[2 * i1];
                    float br = wrap ? (loop ? d[1] : 0f) : d[2 * i1 + 1];
                    dst[2 * i] += (al + (bl - al) * f) * gl;
                    dst[2 * i + 1] += (ar + (br - ar) * f) * gr;
                }
                else
                {
                    float a = d[i0];
                    float b = wrap ? (loop ? d[0] : 0f) : d[i1];
                    float v = a + (b - a) * f;
                    dst[2 * i] += v * gl;
                    dst[2 * i + 1] += v * gr;
                }
                p += step;
                i++;
                continue;
            }
            int end = i + run;
            for (; i < end; i++)
            {
                int i0 = (int)p;
                float f = (float)(p - i0);
                float gl = l1, gr = r1;
                if (i < ramp) Gains(i, ramp, l0, r0, l1, r1, out gl, out gr);
                if (stereo)
                {
                    float al = d[2 * i0], ar = d[2 * i0 + 1];
                    // Index 2 * i0 + 2 is the left sample of the next frame; the limit on run
                    // keeps it inside the data.
                    dst[2 * i] += (al + (d[2 * i0 + 2] - al) * f) * gl;
                    dst[2 * i + 1] += (ar + (d[2 * i0 + 3] - ar) * f) * gr;
                }
                else
                {
                    float a = d[i0];
                    float v = a + (d[i0 + 1] - a) * f;
                    dst[2 * i] += v * gl;
                    dst[2 * i + 1] += v * gr;
                }
                p += step;
            }
        }
        // Checked again after the last step, so a voice that ends exactly with the block is
        // reported now and a stored position stays below n.
        if (p >= n)
        {
            if (!loop) return false;
            p %= n;
        }
        pos = p;
        return true;
    }

    /// <summary>
    /// Counts from i + 1 so the last ramp frame lands on the target: with a ramp of 128, frame 0 is
    /// 1/128 of the way and frame 127 is all the way. The next block can then start from the target
    /// without a jump.
    /// </summary>
    static void Gains(int i, int ramp, float l0, float r0, float l1, float r1, out float gl, out float gr)
    {
        if (i >= ramp) { gl = l1; gr = r1; return; }
        float t = (i + 1f) / ramp;
        gl = l0 + (l1 - l0) * t;
        gr = r0 + (r1 - r0) * t;
    }
}
