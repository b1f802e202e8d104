namespace Vardo.Skyrend.Weapons;

/// <summary>Kind of a weapon; stored on weapons for the scene's use, read by no code.</summary>
public enum WeaponType
{
    Standard = 0,
    WeaponMinigun = 1,
    WeaponMortar = 2,
    WeaponMiniRocket = 3,
    WeaponRocket = 4,
    WeaponBomb = 5,
}
