/*
 * Holds one transition condition as an immutable value, compared field by field.
 */
namespace Engine;

internal readonly record struct CompiledCondition(int Parameter, AnimatorParameterType Type, AnimatorConditionMode Mode, float Threshold);
