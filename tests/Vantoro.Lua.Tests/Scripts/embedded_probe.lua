return { origin = "embedded" }
