namespace Biomus.Game.Modes.Upgrades;

/// <summary>
/// The museum's model viewer: the Bio viewer, except that the exhibits of category 2 are pictures seen
/// from the front: they never turn by themselves, a drag turns them at most 30 degrees either way, and
/// choosing one faces it again.
/// </summary>
public sealed class MusMouseOrbitZoom : MouseOrbitZoom
{
    public const int PictureCategory = 2;
    public const float PictureYawLimit = 30f;

    public MusUpgradeManager? upgradeManager;
    /// <summary>The yaw that faces the exhibit (the rig's yaw when the scene starts); the limits are measured from it.</summary>
    public float frontYaw;
    private bool subscribed;

    private bool IsPicture => (upgradeManager ?? this.Context.MusUpgrades)?.currentCategory == PictureCategory;

    protected override void Start()
    {
        base.Start();
        frontYaw = x;
        upgradeManager = this.Context.MusUpgrades;
        if (upgradeManager != null && !subscribed)
        {
            upgradeManager.CreatureChosen += OnChosen;
            subscribed = true;
        }
        if (IsPicture) ResetPicture();
    }

    protected override void OnDestroy()
    {
        if (upgradeManager != null && subscribed) upgradeManager.CreatureChosen -= OnChosen;
        base.OnDestroy();
    }

    private void OnChosen()
    {
        if (IsPicture) ResetPicture();
    }

    protected override bool AutoRotationAllowed => !IsPicture;

    protected override float IdleYaw() => IsPicture ? frontYaw + Limit(x - frontYaw) : base.IdleYaw();

    protected override float LimitYaw(float yaw) => IsPicture ? frontYaw + Limit(yaw - frontYaw) : yaw;

    /// <summary>Folds a yaw beyond a whole turn back by one turn, then keeps it within ±30 degrees.</summary>
    public static float Limit(float yaw)
    {
        if (yaw < -360f) yaw += 360f;
        if (yaw > 360f) yaw -= 360f;
        return Math.Clamp(yaw, -PictureYawLimit, PictureYawLimit);
    }

    /// <summary>Faces the picture: the front yaw at the rig's pitch.</summary>
    public void ResetPicture()
    {
        x = frontYaw;
        rotation = FromYawPitch(frontYaw, y);
        transform.localRotation = rotation;
    }
}

/// <summary>The museum's automatic-rotation switch: the same stored choice as Bio mode's.</summary>
public sealed class MusRotationSetting : RotationSetting
{
}
