namespace CityCat.Game;

// The run-end screen's offers: the unbought cats and cars of its two offer lists on their panels.
public partial class UIGameOver
{
    /// <summary>The cat offer list and the car offer list.</summary>
    public CharacterSelectionPopup? CharactersS, CarS;

    partial void FillOffers(ref bool cats, ref bool cars)
    {
        cats = Fill(CharactersS, RootCharacters);
        cars = Fill(CarS, RootCars);
    }

    static bool Fill(CharacterSelectionPopup? list, GameObject? root)
    {
        if (!list || !root) return false;
        var panel = root!.GetComponent<BuyChaAndCar>();
        var offers = list!.CheckIfHaveMOneyToBuyCoins();
        if (!panel || offers.Count == 0) return false;
        panel!.Items = offers;
        panel.currentPopPu = offers[0];
        panel.ChangeItem();
        return true;
    }
}
