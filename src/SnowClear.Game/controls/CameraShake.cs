using System.Numerics;
using SnowClear.Platform.Runtime;

namespace SnowClear.Game.Controls;

/// <summary>
/// Makes its object drift and tremble around where it stood at its first frame: a slow, wide
/// wander plus a fast, small jitter in world x and y.
/// </summary>
public class CameraShake : Script
{
    /// <summary>A smooth random signal in about -1..1, walking diagonally through 2D Perlin noise.</summary>
    public sealed class Noise
    {
        public Vector2 seed;
        public float speed;
        private readonly GameTime _time;

        public Noise(float speed, GameRandom random, GameTime time)
        {
            this.speed = speed;
            _time = time;
            float x = random.Value;
            float y = random.Value;
            seed = new Vector2(x, y);
        }

        /// <summary>A fresh start in the noise, drawn as the constructor draws it.</summary>
        public void Reseed(GameRandom random)
        {
            float x = random.Value;
            float y = random.Value;
            seed = new Vector2(x, y);
        }

        public float Update()
        {
            seed += Vector2.One * (speed * _time.DeltaTime);
            float n = SnowClear.Platform.Runtime.Noise.Perlin(seed.X, seed.Y);
            return (2f * n) - 1f;
        }
    }

    public Vector3 initPos;
    public float bigRadius = 3f;
    public float bigSpeed = 0.5f;
    public float smallRadius = 0.5f;
    public float smallSpeed = 2f;
    public Noise? noiseBigX;
    public Noise? noiseBigY;
    public Noise? noiseSmallX;
    public Noise? noiseSmallY;

    protected override void Start()
    {
        initPos = Transform.Position;
        noiseBigX = new Noise(bigSpeed, Random, Time);
        noiseBigY = new Noise(bigSpeed, Random, Time);
        noiseSmallX = new Noise(smallSpeed, Random, Time);
        noiseSmallY = new Noise(smallSpeed, Random, Time);
    }

    /// <summary>Starts over from where the object stands now, as a fresh copy's first frame would.</summary>
    public void Restart()
    {
        if (noiseBigX == null || noiseBigY == null || noiseSmallX == null || noiseSmallY == null)
        {
            Start();
            return;
        }
        initPos = Transform.Position;
        noiseBigX.Reseed(Random);
        noiseBigY.Reseed(Random);
        noiseSmallX.Reseed(Random);
        noiseSmallY.Reseed(Random);
    }

    protected override void Update()
    {
        float bigX = noiseBigX!.Update();
        float smallX = noiseSmallX!.Update();
        float bigY = noiseBigY!.Update();
        float smallY = noiseSmallY!.Update();
        Transform.Position = initPos + new Vector3((bigX * bigRadius) + (smallX * smallRadius), (bigY * bigRadius) + (smallY * smallRadius), 0f);
    }
}
