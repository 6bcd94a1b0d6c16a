namespace Sortie.Engine.Animation;

/// <summary>What an animator parameter holds. A name keeps the kind it was first created with.</summary>
public enum AnimatorParameterKind
{
    Bool = 0,
    Float = 1,
    Integer = 2,
    Trigger = 3,
}
