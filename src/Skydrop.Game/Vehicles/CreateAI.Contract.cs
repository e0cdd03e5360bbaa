/*
 * Forwards ICreateAI's properties to the spawner's public fields, since a C# field cannot
 * implement an interface property.
 */
using Skydrop.Game.Run;

namespace Skydrop.Game.Vehicles;

public partial class CreateAI : ICreateAI
{
    int ICreateAI.pedestrianCount { get => pedestrianCount; set => pedestrianCount = value; }
    GameObject ICreateAI.lastCreatedEmptyVehicle { get => lastCreatedEmptyVehicle; set => lastCreatedEmptyVehicle = value; }
}
