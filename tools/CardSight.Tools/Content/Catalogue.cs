namespace CardSight.Tools.Content;

/// <summary>The twenty contents, in the order of the catalogue.</summary>
internal static partial class Catalogue
{
    public static IEnumerable<ContentBrief> All() =>
    [
        AidBand(), BoxBoy(), BoxGirl(), Butterfly(), Car(), Duckling(), Jellyfish(), Keyboard(), KoiFish(), Lotus(),
        MachineWithGums(), Pinata(), Polaroid(), Portal(), Robot(), Rocket(), SpaceLamp(), UnderwaterWorld(), WaterGun(), WatermelonDog(),
    ];
}
