namespace Sortie.Engine.Animation;

/// <summary>A snapshot of one animator parameter, for renderers and debugging views.</summary>
/// <param name="Name">The parameter's name.</param>
/// <param name="Kind">What it holds.</param>
/// <param name="BoolValue">The boolean value, or whether a trigger is set.</param>
/// <param name="FloatValue">The float value (0 for other kinds).</param>
/// <param name="IntValue">The integer value (0 for other kinds).</param>
/// <param name="FireCount">How many times a trigger has been fired (0 for other kinds).</param>
/// <param name="LastFiredTime">Animator time of the last firing; negative infinity when never fired.</param>
public readonly record struct AnimatorParameter(
    string Name,
    AnimatorParameterKind Kind,
    bool BoolValue,
    float FloatValue,
    int IntValue,
    int FireCount,
    double LastFiredTime);
