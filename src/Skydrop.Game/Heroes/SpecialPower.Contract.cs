/*
 * Lets ISpecialPower users read and set the component's isSpecialPower field.
 */
using Skydrop.Game.Run;

namespace Skydrop.Game.Heroes;

public partial class SpecialPower : ISpecialPower
{
    bool ISpecialPower.isSpecialPower { get => isSpecialPower; set => isSpecialPower = value; }
}
