namespace Common;

// The callback family shares one name across its arities, so it lives in one file.

/// <summary>A completion or result callback without arguments.</summary>
public delegate void CallBack();

/// <summary>A callback with one argument.</summary>
public delegate void CallBack<in T>(T arg1);

/// <summary>A callback with two arguments.</summary>
public delegate void CallBack<in T, in X>(T arg1, X arg2);

/// <summary>A callback with three arguments.</summary>
public delegate void CallBack<in T, in X, in Y>(T arg1, X arg2, Y arg3);

/// <summary>A callback with four arguments.</summary>
public delegate void CallBack<in T, in X, in Y, in Z>(T arg1, X arg2, Y arg3, Z arg4);

/// <summary>A callback with five arguments.</summary>
public delegate void CallBack<in T, in X, in Y, in Z, in W>(T arg1, X arg2, Y arg3, Z arg4, W arg5);
