/*
 * Holds the fixed table that ties a target name to its title, three colours, background pattern
 * and picture method. CardGenerator walks it by index, and CardPainter reads one entry at a time
 * and calls its picture method through the delegate. The target name does more than label a card:
 * it becomes the PNG's file name, the seed of the random detail and the small print along the top
 * edge.
 */
using static CardSight.Tools.Cards.Palette;

namespace CardSight.Tools.Cards;

/// <summary>
/// Every printable card. The target name is the content name itself (no numeric prefix), so the file,
/// the target data and the content all carry one name; "underwater_ world" keeps its blank.
/// </summary>
public static class CardCatalog
{
    /// <summary>
    /// Order matters, because the position plus one is printed as the card's number: "car" at index
    /// 4 becomes No. 05/21. Inserting an entry in the middle renumbers the cards after it, and
    /// adding one anywhere changes the total printed on every card. Renaming a target reseeds its
    /// confetti, so the artwork changes along with the file name. There are fewer patterns than
    /// cards, so some entries share one, as "box_boy" and "keyboard" share Checker; they then
    /// differ by colours, seed and picture.
    /// </summary>
    public static IReadOnlyList<CardDesign> All { get; } =
    [
        new("aid_band", "AID BAND", Rgb(255, 236, 230), Rgb(230, 90, 90), Rgb(220, 40, 60), CardPattern.Stripes, CardPictures.AidBand),
        new("box_boy", "BOX BOY", Rgb(220, 236, 255), Rgb(50, 90, 170), Rgb(60, 120, 220), CardPattern.Checker, CardPictures.BoxBoy),
        new("box_girl", "BOX GIRL", Rgb(255, 228, 242), Rgb(190, 60, 130), Rgb(240, 90, 160), CardPattern.Hexagons, CardPictures.BoxGirl),
        new("butterfly", "BUTTERFLY", Rgb(255, 246, 214), Rgb(210, 120, 20), Rgb(250, 160, 40), CardPattern.Scales, CardPictures.Butterfly),
        new("car", "CAR", Rgb(230, 232, 240), Rgb(60, 64, 90), Rgb(230, 50, 60), CardPattern.Zigzag, CardPictures.Car),
        new("duckling", "DUCKLING", Rgb(236, 248, 255), Rgb(60, 140, 200), Rgb(250, 200, 30), CardPattern.Waves, CardPictures.Duckling),
        new("jellyfish", "JELLYFISH", Rgb(236, 226, 255), Rgb(70, 40, 140), Rgb(190, 100, 240), CardPattern.Rings, CardPictures.Jellyfish),
        new("keyboard", "KEYBOARD", Rgb(232, 255, 240), Rgb(30, 110, 80), Rgb(40, 180, 120), CardPattern.Checker, CardPictures.Keyboard),
        new("koi_fish", "KOI FISH", Rgb(226, 246, 250), Rgb(20, 100, 140), Rgb(250, 110, 40), CardPattern.Scales, CardPictures.KoiFish),
        new("lotus", "LOTUS", Rgb(255, 236, 246), Rgb(60, 130, 90), Rgb(235, 110, 170), CardPattern.Dots, CardPictures.Lotus),
        new("machine_with_gums", "GUM MACHINE", Rgb(255, 240, 224), Rgb(180, 40, 50), Rgb(240, 150, 30), CardPattern.Dots, CardPictures.MachineWithGums),
        new("pinata", "PINATA", Rgb(255, 250, 220), Rgb(200, 60, 140), Rgb(40, 180, 220), CardPattern.Zigzag, CardPictures.Pinata),
        new("polaroid", "POLAROID", Rgb(240, 240, 236), Rgb(90, 90, 100), Rgb(255, 150, 40), CardPattern.Stripes, CardPictures.Polaroid),
        new("portal", "PORTAL", Rgb(220, 214, 255), Rgb(30, 20, 80), Rgb(100, 220, 250), CardPattern.Rays, CardPictures.Portal),
        new("robot", "ROBOT", Rgb(228, 236, 244), Rgb(50, 70, 100), Rgb(240, 180, 40), CardPattern.Hexagons, CardPictures.Robot),
        new("rocket", "ROCKET", Rgb(200, 210, 250), Rgb(20, 24, 70), Rgb(230, 60, 70), CardPattern.Stars, CardPictures.Rocket),
        new("space_lamp", "SPACE LAMP", Rgb(236, 220, 255), Rgb(40, 20, 90), Rgb(255, 110, 180), CardPattern.Stars, CardPictures.SpaceLamp),
        new("underwater_ world", "UNDERWATER WORLD", Rgb(210, 240, 255), Rgb(10, 60, 120), Rgb(40, 170, 220), CardPattern.Waves, CardPictures.UnderwaterWorld),
        new("water_gun", "WATER GUN", Rgb(226, 255, 236), Rgb(20, 120, 160), Rgb(60, 200, 120), CardPattern.Rings, CardPictures.WaterGun),
        new("watermelon_dog", "WATERMELON DOG", Rgb(246, 255, 232), Rgb(40, 130, 60), Rgb(240, 70, 90), CardPattern.Rays, CardPictures.WatermelonDog),
        new("box_boy_find", "FIND BOX BOY", Rgb(255, 250, 210), Rgb(90, 60, 20), Rgb(250, 190, 30), CardPattern.Stars, CardPictures.BoxBoyFind),
    ];
}
