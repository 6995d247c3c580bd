/*
 * Grades items in five tiers; an unset value reads as COMMON, 0.
 */
namespace QuenLib;

public enum GItemRarity
{
    COMMON = 0,
    RARE = 1,
    EPIC = 2,
    LEGENDARY = 3,
    UNIQUE = 4,
}
