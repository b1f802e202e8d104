namespace Vardo.Skyrend;

/// <summary>One row of the helicopter table ("JSON/zsjInfo_mi.json"). A field missing from the row keeps its default
/// (0, or null for texts).</summary>
public sealed class ZhishengjiInfo
{
    /// <summary>One of the hangar's names, "H34" … "APACHE64".</summary>
    public string? name;

    /// <summary>Pilot level needed, as "CLASS" followed by the level; only the number from the sixth character on counts.</summary>
    public string? lv;

    /// <summary>Price in silver coins.</summary>
    public int money;

    /// <summary>Price in gold coins.</summary>
    public int goldmoney;

    /// <summary>Engine strength: ×100 gives thrust and side force.</summary>
    public int speed;

    public int bigGunDamage;
    public int hp;
    public int gunDamage;
    public int rocketDamage;
    public int missileDamage;
    public int rocketCount;
    public int missileCount;

    /// <summary>Roll range of tilt steering.</summary>
    public int maxTurnLaen;

    public ZhishengjiInfo Clone() => (ZhishengjiInfo)MemberwiseClone();
}

/// <summary>One row of the enemy table ("JSON/enemyHP_mi.json"), keyed by the enemy level <see cref="lv"/>. The five
/// health fields are named after the enemy tags they serve.</summary>
public sealed class EnemyHPInfo
{
    public int lv;
    public int Enemy;
    public int Enemy_zsj;
    public int XianDai_ship;
    public int LiangXI_ship;
    public int Daodanting_ship;
    public int e_gunDamage;
    public int e_paoDamage;
    public int e_rocketDamage;
    public int e_missileDamage;

    public EnemyHPInfo Clone() => (EnemyHPInfo)MemberwiseClone();
}

/// <summary>A store item as the save file keeps it under "storeItemInfo".</summary>
public sealed class StoreItemInfo
{
    /// <summary>The store item's scene-object name.</summary>
    public string? name;

    /// <summary>1 when bought, else 0.</summary>
    public int isBuyFlag;

    /// <summary>1 when in use, else 0.</summary>
    public int isApplyed;

    /// <summary>The title when the list is first made, the bonus text once bought.</summary>
    public string? TextInfo;
}
