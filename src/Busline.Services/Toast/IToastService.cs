namespace Busline.Services.Toast;

/// <summary>The phone's short message at the bottom of the screen.</summary>
public interface IToastService
{
    void ShowLong(string text);
}
