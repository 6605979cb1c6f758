namespace Nivra.PlayFab;

/// <summary>The values of the stored "LoginType": how this device signed in last.</summary>
public enum NivraLoginType
{
    Guest = 1,
    Account = 2,
}
