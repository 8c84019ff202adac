return { title = "login" }
