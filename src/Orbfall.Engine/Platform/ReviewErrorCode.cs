namespace Orbfall.Engine.Platform;

/// <summary>How a step of the in-app review service ended.</summary>
public enum ReviewErrorCode
{
    NoError,

    /// <summary>The review service could not be reached.</summary>
    NetworkError,

    /// <summary>The launch was given review information that was already used or never prepared.</summary>
    InvalidRequest,

    /// <summary>Another review dialog is already open.</summary>
    DialogAlreadyOpen,
}
