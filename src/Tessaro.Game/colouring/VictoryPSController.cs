using Tessaro.Engine;

namespace Tessaro.Game;

/// <summary>The celebration: once its object first shows, three neighbouring confetti groups burst every second.</summary>
public sealed class VictoryPSController : Component
{
    public Transform particalSystem = null!;
    private bool started;

    public const float FirstPlaySeconds = 0.1f;
    public const float PlayEverySeconds = 1.0f;

    protected override void OnEnable()
    {
        if (started) return;
        started = true;
        InvokeRepeating(randomPlayPS, FirstPlaySeconds, PlayEverySeconds);
    }

    /// <summary>Plays three neighbouring groups of confetti, chosen at random.</summary>
    public void randomPlayPS()
    {
        int n = particalSystem.childCount;
        if (n < 3) return;
        int i = (int)(World.Services.Random.Value() * (n - 2));
        if (i > n - 3) i = n - 3;
        for (int g = i; g < i + 3; g++)
        {
            var group = particalSystem.GetChild(g);
            for (int k = 0; k < 2 && k < group.childCount; k++)
                group.GetChild(k).gameObject.GetComponent<ParticleBurst>()?.Play();
        }
    }
}

/// <summary>A border strip whose texture slides sideways, three times its speed in texture widths a second.</summary>
public sealed class BorderRotation : Component
{
    public float speed = 0.05f;
    public System.Numerics.Vector2 Values;
    private RawImage image = null!;

    protected override void Awake() => image = GetComponent<RawImage>()!;

    protected override void Update()
    {
        Values.X += World.Time.deltaTime * speed * 3;
        image.uvRect = new Rect(Values.X, Values.Y, 1, 1);
    }
}

/// <summary>Keeps the drag-painting brush under the pointer.</summary>
public sealed class BrushFollower : Component
{
    protected override void LateUpdate()
    {
        var p = World.Input.pointerPosition;
        transform.position = new System.Numerics.Vector3(p.X + 30, p.Y + 30, 0);
    }
}
