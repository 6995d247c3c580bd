using System.Numerics;
using Engine;
using QuenLib;

/// <summary>
/// A pawn skin: the survivor and zombie templates every pawn of a level is made from, how a survivor turns
/// into a zombie, and the materials per team and for dead and burning pawns.
/// </summary>
public class RSkinItem : SkinItem
{
    public Pawn? SurvivorTemplate;

    /// <summary>May be the survivor template itself.</summary>
    public Pawn? ZombieTemplate;

    public SkinConversionType SkinConverionType;

    /// <summary>One per team value: survivor, zombie, stuck survivor.</summary>
    public Material[] PawnMaterials = Array.Empty<Material>();

    public Material? DissolveMaterial;

    public Material? DeadPawnMaterial;

    /// <summary>The two halves of a laser-cut corpse.</summary>
    public SceneObject? TopTemplate;

    public SceneObject? BottomTemplate;

    /// <summary>Upward acceleration of the limb a balloon lifts.</summary>
    public float BalloonForce = 30f;

    /// <summary>The model shown in the unlock popup, and how its camera frames it.</summary>
    public SceneObject? PopupPreviewObject;

    public float PopupPreviewCameraDistance = 10f;

    public Vector3 PopupPreviewLocalOffset;

    /// <summary>Euler degrees.</summary>
    public Vector3 PopupPreviewStartRotation;

    public Vector3 PopupPreviewRotateAxis = Vector3.UnitY;

    /// <summary>Height range over which the popup's unlock gauge reveals the preview.</summary>
    public Vector2 MinMaxHeight = new(0f, 1f);

    public RSkinItem()
    {
        m_category = SkinCategory.PAWN_SKIN;
    }

    /// <summary>The zombie template for zombies, the survivor template for survivors and stuck survivors.</summary>
    public Pawn? GetTemplateForTeam(Team team) => team == Team.ZOMBIE ? ZombieTemplate : SurvivorTemplate;

    /// <summary>The team's material; none when the skin does not author one.</summary>
    public Material? GetPawnMaterial(Team team)
    {
        var index = (int)team;
        return index < PawnMaterials.Length ? PawnMaterials[index] : null;
    }
}
