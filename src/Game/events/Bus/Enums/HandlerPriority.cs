/*
 * Ranks handlers from 1 to 5, so a default value of 0 matches no named level.
 */
namespace EventSystem.Runtime.Bus.Enums;

public enum HandlerPriority : byte
{
    Lowest = 1,
    Low = 2,
    Medium = 3,
    High = 4,
    Highest = 5,
}
