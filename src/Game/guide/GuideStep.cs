namespace UI.Guide;

/// <summary>
/// The tutorial's steps in the order a new player meets them. Each step's overlay is the template
/// "Guide/" + number + name, such as "Guide/1UnlockLand".
/// </summary>
public enum GuideStep
{
    UnlockLand = 1,
    UnlockDialog = 2,
    UpLand = 3,
    UpLandTip1 = 4,
    UpLandTip2 = 5,
    WaitCoin = 6,
    BuyAnimal = 7,
    BuyAnimal1 = 8,
    BuyAnimalTip1 = 9,
    BuyAnimalTip2 = 10,
    UpLandTo5 = 11,
    GiftBox = 12,
    GiftBox1 = 13,
    UnlockLand2 = 14,
    UnlockDialog2 = 15,
    BuyAnimal2Tip = 16,
    BuyAnimal2 = 17,
    BuyAnimal3 = 18,
    AnimalLove = 19,
    AnimalLoveTip1 = 20,
    AnimalLoveTip2 = 21,
    EvolveLand = 22,
    EvolveLand1 = 23,
    EvolveLandTip = 24,
    EvolveLand2 = 25,
    OpenProduce = 26,
    CloseProduce = 27,
    UnlockLand3Tip = 28,
    CompleteGuide = 29,
}
