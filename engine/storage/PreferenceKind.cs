/*
 * Tags a stored preference's type; PreferenceStore's getters return their default when it differs.
 */
namespace Engine;

public enum PreferenceKind
{
    Int,
    Float,
    String,
}
