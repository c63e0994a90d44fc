
namespace Timberhold;

/// <summary>
/// The player's bow. Each frame its aim probe tells on the aim icon what a shot would do; a shot
/// spends one of the camp's arrows and acts on the zombie by the hit zone the probe met. The bow is
/// loaded exactly while the nocked arrow is shown.
/// </summary>
public sealed class Weapon_Raycast : Behaviour
{
    private const string ZombieTag = EnemyBehaviourScript.HitZoneTag;
    private const string SurvivorTag = "NPC";
    internal const string HeadZone = "HeadAdjust";
    private const string BodyZone = "SpineAdjust";
    private const string LeftLegZone = "LeftLeg";
    private const string RightLegZone = "RightLeg";
    private const float ReloadSeconds = 1f;

    /// <summary>The bow model, with the states "Hold", "Shoot" and "Fill".</summary>
    public SceneObject? weapon;

    /// <summary>The nocked arrow model.</summary>
    public SceneObject? arrow;

    private Animator? animWeapon;
    private SoundSource? source;

    public SoundClip? fireSound;
    public SoundClip? fillSound;

    /// <summary>The aim icon on the screen.</summary>
    public SceneObject? jumpImageIcon;

    public SceneObject? btnAttack;

    /// <summary>The shake of the camera the bow hangs from: the probe aims from the eye at rest, so a shake never moves a shot.</summary>
    public UB_ShakeCamera? shake;

    /// <summary>Reach of the probe and of a shot, in units.</summary>
    public float distance = 50f;

    /// <summary>Icon: a body or leg zone is in the line of fire.</summary>
    public string sprArrow = "";

    /// <summary>Icon: a head is in the line of fire.</summary>
    public string sprHead = "";

    /// <summary>Icon: the bow is not loaded.</summary>
    public string sprLoad = "";

    /// <summary>Icon: loaded, but nothing a shot would hurt.</summary>
    public string sprNone = "";

    /// <summary>Icon: a survivor is in the line of fire.</summary>
    public string sprEmpty = "";

    private Image? imgJump;

    private bool IsLoaded => arrow is { IsActive: true };

    /// <summary>An arrow struck a zombie: the hit zone it met, and the zombie after the hit was dealt.</summary>
    public event Action<SceneObject, EnemyBehaviourScript>? Landed;

    protected override void OnFirstActive()
    {
        animWeapon = weapon?.Find<Animator>();
        UB_Object_Manager.AddPlayer(Owner);
        source = Owner.Find<SoundSource>();
        imgJump = jumpImageIcon?.Find<Image>();
        animWeapon?.Play("Hold");
    }

    /// <summary>
    /// The icon tells what a shot fired now would meet: a living zombie's zone, a survivor in the line
    /// of fire, or nothing (the sky, the ground, a tent, a falling body). Set every frame, so no state
    /// outlives what the probe meets.
    /// </summary>
    protected override void OnFrame()
    {
        var hit = Probe();
        string picture;
        if (hit is { Tag: SurvivorTag })
        {
            picture = sprEmpty;
        }
        else if (hit is { Tag: ZombieTag } zone && UB_Utilities.GetEnemyScriptInChildren(zone.Root) is { IsDead: false })
        {
            picture = !IsLoaded ? sprLoad : zone.Name switch
            {
                HeadZone => sprHead,
                BodyZone or LeftLegZone or RightLegZone => sprArrow,
                _ => sprNone,
            };
        }
        else
        {
            // Only something met that is neither a zombie nor a survivor brings the attack button back.
            if (hit is { Tag: not ZombieTag } && btnAttack is not null) UB_Object_Manager.ActivateObject(btnAttack, true);
            picture = IsLoaded ? sprNone : sprLoad;
        }
        if (imgJump is not null) imgJump.Picture = picture;
    }

    /// <summary>One shot attempt, sent by the attack button.</summary>
    public void FireClick()
    {
        var hit = Probe();
        var camp = UB_Object_Manager.CampValues;
        if (hit is { Tag: ZombieTag } zombieHit)
        {
            if (!IsLoaded || camp.Arrow < 1) return;
            Fire(hit);
            var zombie = UB_Utilities.GetEnemyScriptInChildren(zombieHit.Root);
            if (zombie is null) return;
            switch (zombieHit.Name)
            {
                case HeadZone:
                    zombie.Die();
                    camp.KilledZombies++;
                    break;
                case LeftLegZone or RightLegZone:
                    zombie.GotHit("Player");
                    zombie.GotHurt();
                    break;
                case BodyZone:
                    zombie.GotHit("Player");
                    break;
            }
            Landed?.Invoke(zombieHit.Collider.Owner, zombie);
            return;
        }
        // A survivor in the line of fire holds the shot back.
        if (hit is { Tag: SurvivorTag }) return;
        if (IsLoaded && camp.Arrow >= 1) Fire(hit);
    }

    private RayHit? Probe() => Physics.CastRay(Scene, Eye, Placement.Forward, distance);

    private Vector3 Eye => Placement.Position - (shake?.WorldOffset ?? Vector3.Zero);

    /// <summary>Spends the arrow; it flies to what the probe met, or as far as the bow reaches.</summary>
    private void Fire(RayHit? hit)
    {
        Play(fireSound);
        var camp = UB_Object_Manager.CampValues;
        camp.Arrow--;
        // The last arrow opens the market, where an advert earns more.
        if (camp.Arrow == 0) UB_Object_Manager.MyUI?.DisplayAds();
        animWeapon?.Play("Shoot");
        arrow?.SetActive(false);
        var landing = hit?.Point ?? Placement.Position + Placement.Forward * distance;
        Scene.System<ArrowFlights>().Launch(weapon?.Placement.Position ?? Placement.Position, landing);
        StartRoutine(WaitIdle());
    }

    private IEnumerator<Wait> WaitIdle()
    {
        yield return Wait.Seconds(ReloadSeconds);
        Play(fillSound);
        animWeapon?.Play("Fill");
        arrow?.SetActive(true);
    }

    private void Play(SoundClip? clip)
    {
        if (source is null) return;
        source.Clip = clip;
        source.Play();
    }
}
