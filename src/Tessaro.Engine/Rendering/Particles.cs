using System.Numerics;

namespace Tessaro.Engine;

/// <summary>
/// A burst of confetti on a canvas: each play throws a handful of small coloured pieces that fly out, fall under
/// gravity, spin and fade. Simulated here; the backend draws each piece as a rotated rectangle.
/// </summary>
public sealed class ParticleBurst : Component
{
    public struct Piece
    {
        public Vector2 position, velocity, size;
        public float angle, spin, age, life;
        public Color color;
    }

    private readonly List<Piece> pieces = new();

    public int count { get; set; } = 40;
    public float speed { get; set; } = 900;
    public float gravity { get; set; } = -1400;
    public float life { get; set; } = 2.6f;
    public Color[] colors { get; set; } = { Color.FromHex(0xFF5E5B), Color.FromHex(0xFFD23F), Color.FromHex(0x3BCEAC), Color.FromHex(0x5B8DEF), Color.FromHex(0xEE6FF8) };

    public IReadOnlyList<Piece> Pieces => pieces;
    public int Plays { get; private set; }

    public void Play()
    {
        Plays++;
        var rnd = World.Services.Random;
        for (int i = 0; i < count; i++)
        {
            float angle = (60 + rnd.Value() * 60) * Mathf.Deg2Rad;
            float v = speed * (0.45f + 0.55f * rnd.Value());
            pieces.Add(new Piece
            {
                position = Vector2.Zero,
                velocity = new Vector2(MathF.Cos(angle) * v * (rnd.Value() < 0.5f ? -1 : 1) * 0.8f, MathF.Sin(angle) * v),
                size = new Vector2(14 + rnd.Value() * 14, 8 + rnd.Value() * 10),
                angle = rnd.Value() * 360,
                spin = (rnd.Value() - 0.5f) * 720,
                life = life * (0.7f + 0.3f * rnd.Value()),
                color = colors[rnd.Range(0, colors.Length)],
            });
        }
    }

    protected internal override void Update()
    {
        float dt = World.Time.deltaTime;
        for (int i = pieces.Count - 1; i >= 0; i--)
        {
            var p = pieces[i];
            p.age += dt;
            if (p.age >= p.life) { pieces.RemoveAt(i); continue; }
            p.velocity.Y += gravity * dt;
            p.velocity *= MathF.Pow(0.55f, dt); // air slows the pieces so they flutter down
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
            pieces[i] = p;
        }
    }
}
