using System.Numerics;
using MotoPursuit.Platform;

namespace MotoPursuit.Game;

/// <summary>Points the on-screen arrow from the bike to the object tagged "Target"; hidden within 4 m of it.</summary>
public sealed class Arrow : Behaviour
{
    public const string TargetTag = "Target";
    public const float HideWithin = 4f;

    public GameObject? arrow;
    public GameObject? Target;
    public GameObject? Bikes;
    public Transform? Player;
    public Material?[] destinationPoint_Materials = [];
    public float speed;

    protected override void Start()
    {
        if (Bikes.Alive()) Player = Bikes!.transform;
        Target = GameObject.FindGameObjectWithTag(TargetTag);
    }

    protected override void Update()
    {
        speed += 0.2f * Time.deltaTime;
        if (destinationPoint_Materials.Length > 0 && destinationPoint_Materials[0] is { } m) m.mainTextureOffset = new Vector2(speed, speed);
        if (!Target.Alive()) Target = GameObject.FindGameObjectWithTag(TargetTag);
        if (!Target.Alive() || !Player.Alive() || !arrow.Alive()) return;
        float z = Angle(Player!, Target!.transform.position, GameConstants.isReverse);
        arrow!.transform.localRotation = Quaternion.Euler(0f, 0f, z);
        arrow.SetActive(Vector3.Distance(Target.transform.position, Player!.position) > HideWithin);
    }

    /// <summary>The arrow's z angle: 0 straight ahead, −90 to the right, +90 to the left, 180 behind; turned by 180 while reversing.</summary>
    public static float Angle(Transform bike, Vector3 target, bool reversing)
    {
        Vector3 v = target - bike.position;
        Vector3 fwd = bike.forward;
        float a = Vector3.Angle(v, fwd);
        float s = Vector3.Dot(Vector3.Cross(v, fwd), bike.up) >= 0f ? 1f : -1f;
        return a * s + (reversing ? 180f : 0f);
    }
}
