namespace Maltrove.CrossPromo;

/// <summary>One cross-promotion ad as the service hands it out and the ad mechanisms show it.</summary>
public interface IAd
{
    event Action? Shown;

    event Action? Hidden;

    event Action? ShowFailed;

    event Action? Clicked;

    void Show();

    void Click();

    void Hide();

    void Destroy();

    void Impress();
}
